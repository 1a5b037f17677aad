/*
 * Checks how DesktopSettings saves, loads and recovers its file, first directly and then through
 * whole headless launches. The direct tests take a data folder from a TestWorld and a DevLog with
 * echo off, whose lines show whether a load complained. The last test launches the game twice over
 * one data folder, because the effect of a damaged file has to end with the launch that found it.
 * The class shares its test collection with others that use standard error, so that they do not
 * run at the same time.
 */
using System.Text.Json;
using Vornak.Platform;

namespace Vornak.Tests.Host;

/// <summary>The desktop settings file: read back as written, and a damaged one never trusted.</summary>
[Collection("standard error")]
public class DesktopSettingsTests
{
    [Fact]
    public void WhatIsSavedIsReadBackAndNoFileMeansTheDefaults()
    {
        using var w = new TestWorld();
        var dir = w.engine.files.persistentDataPath;
        // A first launch: a setting may be changed before anything else has made the data folder.
        Assert.False(Directory.Exists(dir));
        // The log is shared by both loads and the save, so the empty check at the end covers a
        // missing file as well as a normal round trip.
        var log = new DevLog { echo = false };
        var none = DesktopSettings.Load(dir, log);
        Assert.Null(none.window);
        Assert.Null(none.problem);

        // The values sit at the edges: a negative x is a legal window position, and a volume of 0
        // has to come back as 0 and not be taken for a missing value.
        var s = new DesktopSettings { window = new DesktopSettings.WindowState(400, 700, -1200, 30, true), musicVolume = 0, effectsVolume = 70 };
        Assert.True(s.Save(dir, log));
        var back = DesktopSettings.Load(dir, log);
        Assert.Equal((s.window, 0, 70), (back.window, back.musicVolume, back.effectsVolume));
        Assert.Null(back.problem);
        Assert.Empty(log.lines);
    }

    /// <summary>
    /// The cases go from text that is no JSON, through a wrong root or member type, to single bad
    /// fields: fullscreen missing, 4e9 beyond an int, a width of 0, a fraction, a volume of 101,
    /// one volume without the other. The last has a valid volume part, yet none of it may be used.
    /// </summary>
    [Theory]
    // the file's text: each is refused whole
    [InlineData("")]
    [InlineData("{ \"window\": ")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"window\": 5 }")]
    [InlineData("{ \"window\": { \"width\": 400, \"height\": 700, \"x\": 0, \"y\": 0 } }")]
    [InlineData("{ \"window\": { \"width\": 4e9, \"height\": 700, \"x\": 0, \"y\": 0, \"fullscreen\": false } }")]
    [InlineData("{ \"window\": { \"width\": 0, \"height\": 700, \"x\": 0, \"y\": 0, \"fullscreen\": false } }")]
    [InlineData("{ \"window\": { \"width\": 400, \"height\": 99999, \"x\": 0, \"y\": 0, \"fullscreen\": false } }")]
    [InlineData("{ \"window\": { \"width\": 400, \"height\": 700, \"x\": 0, \"y\": 0, \"fullscreen\": \"yes\" } }")]
    [InlineData("{ \"window\": { \"width\": 400.5, \"height\": 700, \"x\": 0, \"y\": 0, \"fullscreen\": false } }")]
    [InlineData("{ \"volume\": { \"music\": 101, \"effects\": 0 } }")]
    [InlineData("{ \"volume\": { \"music\": 50 } }")]
    [InlineData("{\"a\":{\"a\":{\"a\":{\"a\":{\"a\":{\"a\":{\"a\":{\"a\":{\"a\":1}}}}}}}}}")]
    [InlineData("{ \"volume\": { \"music\": 50, \"effects\": 50 }, \"pad\": \"%300000\" }")]
    public void ADamagedFileIsLoggedSetAsideAndReplacedByTheDefaults(string text)
    {
        // "%N": that many letters, for a file too large to be read.
        text = System.Text.RegularExpressions.Regex.Replace(text, "%([0-9]+)", m => new string('x', int.Parse(m.Groups[1].Value)));
        using var w = new TestWorld();
        var dir = w.engine.files.persistentDataPath;
        Directory.CreateDirectory(dir);
        // The file is written after the "%N" expansion, so the last case puts over 300,000
        // characters on disk.
        File.WriteAllText(DesktopSettings.PathIn(dir), text);
        var log = new DevLog { echo = false };
        var s = DesktopSettings.Load(dir, log);
        Assert.Null(s.window);
        Assert.NotNull(s.problem);
        // One line exactly: a damaged file is reported once, not once for each bad field.
        var line = Assert.Single(log.lines);
        Assert.Contains("damaged", line);
        Assert.False(File.Exists(DesktopSettings.PathIn(dir)));
        // The file is renamed, not deleted. Its text must survive unchanged under the new name, so
        // that a player's settings can still be looked at or restored.
        var kept = Assert.Single(Directory.GetFiles(dir, DesktopSettings.fileName + ".damaged-*"));
        Assert.Equal(text, File.ReadAllText(kept));
    }

    [Fact]
    public void TheGameTellsOfADamagedFileAndTheNextLaunchHasNoNotice()
    {
        using var w = new TestWorld();
        var data = Path.Combine(w.dir, "d");
        Directory.CreateDirectory(data);
        File.WriteAllText(DesktopSettings.PathIn(data), "{ not json");
        // Runs the real entry point for five frames and reads the popup's title back from the
        // state dump. Both launches share the data and cache folders; only the dump's name
        // differs.
        string Launch(string name)
        {
            var dump = Path.Combine(w.dir, name);
            Assert.Equal(0, Vornak.App.Program.Main(new[] { "--headless", "--frames", "5", "--data-dir", data,
                "--cache-dir", Path.Combine(w.dir, "c"), "--dump-state", dump }));
            using var doc = JsonDocument.Parse(File.ReadAllText(dump));
            return doc.RootElement.GetProperty("gameController").GetProperty("popupTitle").GetString();
        }
        Assert.Equal("Settings Reset", Launch("first.json"));
        // The first launch moved the damaged file away, so the second finds nothing to complain
        // of.
        Assert.NotEqual("Settings Reset", Launch("second.json"));
    }
}
