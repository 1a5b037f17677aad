/*
 * Drives the program end to end with progress that holds one unusable value, and checks what the
 * player is told, what the log names and what lies on the disk. Kinds feeds both theories: Spoiled
 * applies an entry to a sound profile, which reaches the game as a save file or as a scrambled
 * transfer code. Launch runs the program inside the test process, while Controller and Log read
 * back its state dump and logs. Launches given the same folder share its data, so a later one
 * starts from what an earlier one saved. The other tests cover a recording's data file, an
 * unwritable save path and a sound code.
 */
using System.Text.Json;
using Vornak.Game;

namespace Vornak.Tests.Progress;

/// <summary>
/// Progress with one value the game cannot use, brought in by a save file or a transfer code, through
/// the whole program: the file is repaired and says so, the code is refused, and the next launch
/// plays a run and saves it.
/// </summary>
[Collection("standard error")]
public class BadProgressTests
{
    /// <summary>Each kind of bad value, spoiling a sound profile, and the field the log names.</summary>
    static readonly Dictionary<string, (Action<gameController> spoil, string field)> Kinds = new()
    {
        ["character past the last"] = (g => g.character = 108, "character"),
        ["character below 0"] = (g => g.character = -1, "character"),
        ["character not owned"] = (g => g.character = 69, "character"),
        ["theme past the last, owned"] = (g => { g.unlockedThemes.Add(12); g.theme = 12; }, "unlockedThemes"),
        ["theme not owned"] = (g => g.theme = 5, "theme"),
        ["owned character past the last"] = (g => g.unlockedChars.Add(int.MaxValue), "unlockedChars"),
        ["owned character twice"] = (g => g.unlockedChars.Add(62), "unlockedChars"),
        ["more run counters than characters"] = (g => g.charsPlayed = Enumerable.Repeat(1, 12).ToList(), "charsPlayed"),
        ["run counter below 0"] = (g => g.themesPlayed[0] = -3, "themesPlayed[0]"),
        ["gems below 0"] = (g => g.gems = -5, "gems"),
        ["too few best scores"] = (g => g.highScores = new() { 5, 6 }, "highScores"),
        ["best score below 0"] = (g => g.highScores[4] = -1, "highScores[4]"),
        ["stage past the last"] = (g => g.clearedStages.Add(48), "clearedStages"),
        ["skipped stage below 0"] = (g => g.skippedStages.Add(-2), "skippedStages"),
        ["present past the last"] = (g => g.presentsFound.Add(5000), "presentsFound"),
        ["badge neither seen nor unseen"] = (g => g.seenNoticeIcons = new() { 7 }, "seenNoticeIcons[0]"),
        ["play time below 0"] = (g => g.totalPlaytime = -1f, "totalPlaytime"),
    };

    /// <summary>
    /// Hands the theories names, not entries: xUnit can serialize a string but not a delegate, so
    /// each kind is listed as its own case and looked up again in Kinds.
    /// </summary>
    public static TheoryData<string> KindNames => new(Kinds.Keys);

    static gameController Spoiled(string kind)
    {
        var g = SaveFixture.Distinct();
        // Must come before the spoiling: the badge kind replaces this list with { 7 }, and setting
        // it afterwards would wipe out the bad value.
        g.seenNoticeIcons = new() { 0 };
        Kinds[kind].spoil(g);
        return g;
    }

    /// <summary>
    /// Returns the program's exit code. Without a script nothing here ends the run, so such callers
    /// pass "--frames". The data folder is the same at every call with one dir, while script.txt is
    /// overwritten.
    /// </summary>
    static int Launch(string dir, string script, string dump, params string[] more)
    {
        var args = new List<string> { "--headless", "--data-dir", Path.Combine(dir, "data"), "--cache-dir", Path.Combine(dir, "cache"), "--dump-state", dump };
        if (script != null)
        {
            string path = Path.Combine(dir, "script.txt");
            File.WriteAllText(path, script);
            args.AddRange(new[] { "--script", path });
        }
        args.AddRange(more);
        return Vornak.App.Program.Main(args.ToArray());
    }

    /// <summary>
    /// The document is left undisposed because the returned element reads from it and would throw
    /// once it was disposed.
    /// </summary>
    static JsonElement Controller(string dump) => JsonDocument.Parse(File.ReadAllText(dump)).RootElement.GetProperty("gameController");

    /// <summary>
    /// Joins the logs of every launch made in this folder so far, not just the last one.
    /// </summary>
    static string Log(string dir) => string.Concat(Directory.GetFiles(Path.Combine(dir, "data", "logs"), "*.log").Select(File.ReadAllText));

    /// <summary>
    /// Each line is a frame number and a command. No input follows the start at frame 40, so the
    /// run has to end by itself before frame 400 to be counted in gamesPlayed.
    /// </summary>
    const string PlayARun = "20 press playButton\n30 press setGameMode 0\n40 press startGame 1\n400 quit\n";

    /// <summary>The second launch: no notice is waiting, a run is played to its end and saved.</summary>
    static void PlaysAndSaves(string dir, int gamesBefore)
    {
        string dump = Path.Combine(dir, "second.json");
        Assert.Equal(0, Launch(dir, PlayARun, dump));
        // The dump shows the count in memory and the file shows it on the disk; after a profile
        // with 77 games both must say 78.
        Assert.Equal(gamesBefore + 1, Controller(dump).GetProperty("gamesPlayed").GetInt32());
        var file = SaveFixture.Read(dir);
        Assert.Equal(gamesBefore + 1, file.gamesPlayed);
        Assert.Null(SaveFixture.Unusable(file));
    }

    [Theory]
    [MemberData(nameof(KindNames))]
    public void AFileWithABadValueIsRepairedKeptAsItWasAndSaid(string kind)
    {
        string dir = SaveFixture.NewDir();
        try
        {
            SaveFixture.Write(dir, Spoiled(kind));
            // Read before the launch, which replaces this file with the repaired one.
            byte[] original = File.ReadAllBytes(SaveFixture.SavePath(dir));
            // Checks the set-up: the bad value must survive being written and read back, or the
            // launch would have nothing to repair.
            Assert.NotNull(SaveFixture.Unusable(SaveFixture.Read(dir)));

            string dump = Path.Combine(dir, "first.json");
            Assert.Equal(0, Launch(dir, null, dump, "--frames", "5"));
            var gc = Controller(dump);
            Assert.Equal("Progress Repaired", gc.GetProperty("popupTitle").GetString());
            Assert.StartsWith("Your progress held values the game cannot use.", gc.GetProperty("popupMessage").GetString());
            // The file as it was, beside the repaired one, named in the dialog and the log.
            var kept = Assert.Single(Directory.GetFiles(Path.Combine(dir, "data"), dataManager.fileName + ".damaged-*"));
            Assert.Equal(original, File.ReadAllBytes(kept));
            Assert.EndsWith(Path.GetFileName(kept), gc.GetProperty("popupMessage").GetString());
            string log = Log(dir);
            // The colon closes the name, so a log line for "highScores[4]:" does not satisfy the
            // kind that expects "highScores:".
            Assert.Contains("[warn]   " + Kinds[kind].field + ":", log);
            Assert.Contains(kept, log);
            Assert.Null(SaveFixture.Unusable(SaveFixture.Read(dir)));

            PlaysAndSaves(dir, 77);
            // Still a single kept copy: the second launch found nothing to repair in the file the
            // first one left.
            Assert.Single(Directory.GetFiles(Path.Combine(dir, "data"), dataManager.fileName + ".damaged-*"));
        }
        finally { SaveFixture.Delete(dir); }
    }

    const string Plain = "0123456789:,.-", A = "KQZXWJVBYHMGFP", B = "rtyuiopasdghjk";

    /// <summary>
    /// Turns plain code text into the form the import reads. Position i picks the alphabet, A at
    /// every third place from 0 and B elsewhere, and the letter is i plus the character's index in
    /// Plain, wrapped at 14. For "12-" the indexes are 0+1=1, 1+2=3 and 2+13=15, wrapped to 1,
    /// which gives "Qut". The three strings must stay 14 long to match the wrap.
    /// </summary>
    static string Scramble(string plain) =>
        string.Concat(plain.Select((ch, i) => (i % 3 == 0 ? A : B)[(i + Plain.IndexOf(ch)) % 14]));

    [Theory]
    [MemberData(nameof(KindNames))]
    public void ACodeWithABadValueIsRefusedWholeAndChangesNothing(string kind)
    {
        string dir = SaveFixture.NewDir();
        try
        {
            var sound = SaveFixture.Distinct();
            sound.seenNoticeIcons = new() { 0 };
            SaveFixture.Write(dir, sound);
            // A launch first, so the unlocks this progress earns at start-up are in the file before the import.
            Assert.Equal(0, Launch(dir, null, Path.Combine(dir, "settle.json"), "--frames", "5"));
            var before = SaveFixture.Read(dir);
            // The scrambled code is letters only, so it stands as one word in the script's
            // clipboard line.
            string code = Scramble(Spoiled(kind).transferCode());

            // Settings, about, the code on the clipboard, load it and say yes.
            string dump = Path.Combine(dir, "first.json");
            Assert.Equal(0, Launch(dir, $"10 press setMenu 8\n20 press setMenu 11\n30 clipboard {code}\n40 press importDataPopup\n50 key down return\n51 key up return\n60 quit\n", dump));
            var gc = Controller(dump);
            Assert.Equal(("Oops!", "The clipboard does not hold a valid progress code."),
                (gc.GetProperty("popupTitle").GetString(), gc.GetProperty("popupMessage").GetString()));
            Assert.Contains("transfer code refused: " + Kinds[kind].field + ":", Log(dir));
            SaveFixture.AssertSameProgress(before, SaveFixture.Read(dir));
            // A refused code is no damaged file, so nothing is set aside.
            Assert.Empty(Directory.GetFiles(Path.Combine(dir, "data"), "*.damaged-*"));

            PlaysAndSaves(dir, 77);
        }
        finally { SaveFixture.Delete(dir); }
    }

    [Fact]
    public void ARecordingThatCarriesABadSaveIsRepairedAsAFileIs()
    {
        // A replay writes the recording's data files into a fresh folder and loads them like any launch.
        string dir = SaveFixture.NewDir();
        try
        {
            byte[] spoiled = dataManager.encode(new saveData(Spoiled("theme not owned")));
            string dump = Path.Combine(dir, "replay.json");
            string replayData = Path.Combine(dir, "replay-data");
            string script = Path.Combine(dir, "recording.txt");
            // Base64 holds no spaces, so the file's bytes stay one word of the script line.
            File.WriteAllText(script, $"0 datafile {dataManager.fileName} {Convert.ToBase64String(spoiled)}\n5 quit\n");
            // Calls Main directly because Launch would use the "data" folder, and the replay needs
            // one that holds nothing yet.
            Assert.Equal(0, Vornak.App.Program.Main(new[] { "--headless", "--data-dir", replayData, "--script", script, "--dump-state", dump }));
            Assert.Equal("Progress Repaired", Controller(dump).GetProperty("popupTitle").GetString());
            Assert.Null(SaveFixture.Unusable(dataManager.decode(File.ReadAllBytes(dataManager.pathIn(replayData)))));
            Assert.Equal(spoiled, File.ReadAllBytes(Assert.Single(Directory.GetFiles(replayData, dataManager.fileName + ".damaged-*"))));
        }
        finally { SaveFixture.Delete(dir); }
    }

    [Fact]
    public void AFolderWhereTheSaveBelongsIsToldOnceAsSavesFailing()
    {
        string dir = SaveFixture.NewDir();
        try
        {
            // A folder at the save's own path makes every write of the file fail.
            Directory.CreateDirectory(SaveFixture.SavePath(dir));
            var (w, gc) = Vornak.Tests.Game.SceneFixture.Launch(dir);
            // Disposed when the try block ends, so the game is closed before the finally deletes
            // its folder.
            using var _ = w;
            // The failure comes back from the writer's thread, and is told at the next frame.
            dataManager.waitForWrites(Path.Combine(dir, "data"), TimeSpan.FromSeconds(30));
            w.Frames(3);
            Assert.Equal(("Not Saving", "Your progress could not be saved.\nThe game tries again at the next save."), (gc.popupTitle, gc.popupMessage));
            gc.closePopup();
            // Every later save fails the same way: logged each time, shown no more.
            gc.toggleSetting(8);
            // Without this wait the check for no popup could pass merely because the second
            // failure had not come back yet.
            dataManager.waitForWrites(Path.Combine(dir, "data"), TimeSpan.FromSeconds(30));
            w.Frames(3);
            Assert.Equal(0, gc.popupType);
            // At least two lines: one failure from the launch's save and one from the setting's.
            Assert.True(w.engine.log.lines.Count(l => l.Contains("cannot write the save file")) >= 2);
            Assert.True(Directory.Exists(SaveFixture.SavePath(dir)));
        }
        finally { SaveFixture.Delete(dir); }
    }

    [Fact]
    public void TheSameProfileAsACodeIsTaken()
    {
        // The refusals above are for the bad value alone: the sound profile's own code is loaded.
        string dir = SaveFixture.NewDir();
        try
        {
            var sound = SaveFixture.Distinct();
            sound.seenNoticeIcons = new() { 0 };
            string code = Scramble(sound.transferCode());
            string dump = Path.Combine(dir, "first.json");
            Assert.Equal(0, Launch(dir, $"10 press setMenu 8\n20 press setMenu 11\n30 clipboard {code}\n40 press importDataPopup\n50 key down return\n51 key up return\n60 quit\n", dump));
            Assert.Equal("Progress Loaded", Controller(dump).GetProperty("popupTitle").GetString());
            // No save was written before the launch, so the 987 gems can only have come from the
            // code.
            Assert.Equal(987, SaveFixture.Read(dir).gems);
        }
        finally { SaveFixture.Delete(dir); }
    }
}
