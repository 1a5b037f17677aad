/*
 * Checks the game's progress file by starting a world over a temporary folder and comparing what
 * the controller holds with what is on disk. A test of loading puts its file in place before the
 * launch, because the launch is what reads it; a test of saving acts on the running controller and
 * then decodes the file again. Scene defaults matter as much as stored values, so several tests
 * pass the launch a callback that sets the scene's own lists first. Tests that use a folder delete
 * it in a finally block, after the world declared inside the try has been disposed. The play time
 * and sound tests need no folder and work on the controller alone.
 */
using Vornak.Game;
using Vornak.Platform;
using Vornak.Tests.Game;

namespace Vornak.Tests.Progress;

/// <summary>The save file as the game writes and reads it: launches, load rules, damaged files, failed writes.</summary>
public class SaveFileTests
{
    [Fact]
    public void ARecordReadBackGivesEveryField()
    {
        // Stays in memory: encoding and decoding are checked against each other, so a mistake made
        // the same way in both would pass here.
        var source = new saveData(SaveFixture.Distinct());
        SaveFixture.AssertSameProgress(source, dataManager.decode(dataManager.encode(source)));
    }

    [Fact]
    public void ASecondLaunchShowsTheProgressTheFirstSaved()
    {
        string dir = SaveFixture.NewDir();
        try
        {
            var (w1, gc1) = SceneFixture.Launch(dir);
            var distinct = SaveFixture.Distinct();
            using (w1)
            {
                w1.Frames(2);
                // Goes over the record's fields by reflection, so a field added to the record is
                // covered without a change here. It needs a public controller field of the same
                // name, newSettings being the exception, and fails on a null field otherwise.
                foreach (var f in typeof(saveData).GetFields())
                {
                    string name = f.Name == "newSettings" ? "settings" : f.Name;
                    var field = typeof(gameController).GetField(name);
                    // Lists go over by reference: until the first world ends, gc1 and distinct
                    // share the same list objects.
                    field.SetValue(gc1, field.GetValue(distinct));
                }
                // Quitting is what saves here; the values set above have only been in memory until
                // now.
                w1.engine.RunQuit();
            }

            var (w2, gc2) = SceneFixture.Launch(dir);
            using (w2)
            {
                var expected = new saveData(distinct);
                // The scene has one notice icon, so only the first stored entry has a place to go.
                expected.seenNoticeIcons = distinct.seenNoticeIcons.Take(1).ToList();
                SaveFixture.AssertSameProgress(expected, new saveData(gc2));
                // A normal load is silent: even a warning would fail this.
                Assert.Empty(w2.engine.log.lines);
            }
        }
        finally { SaveFixture.Delete(dir); }
    }

    [Fact]
    public void AFirstStartWritesANewProfile()
    {
        string dir = SaveFixture.NewDir();
        try
        {
            // The scene's lists are set to unusual values to show that a new profile is built from
            // them and not from constants alone.
            var (w, gc) = SceneFixture.Launch(dir, scene => { scene.offAdTypes = new() { 3, 4 }; scene.unlockedChars = new() { 5, 0 }; });
            using var _ = w;
            var file = SaveFixture.Read(dir);
            // The scene's 5 and 0 keep their order and the six further characters are added after
            // them.
            Assert.Equal(new[] { 5, 0, 62, 63, 64, 65, 67, 68 }, file.unlockedChars);
            Assert.Equal(new[] { 0, 1 }, file.unlockedThemes);
            Assert.Equal(new int[16], file.highScores);
            Assert.Equal(new[] { 3, 4 }, file.unseenOffAdTypes);
            // Two equal lists must be two objects, or removing a seen entry from one would also
            // remove it from the other.
            Assert.NotSame(gc.offAdTypes, gc.unseenOffAdTypes);
            Assert.Equal((20, -1, 0f), (file.nextPlaysForReview, file.lastOffAd, file.totalPlaytime));
        }
        finally { SaveFixture.Delete(dir); }
    }

    /// <summary>
    /// Stored values go over the scene's by index. Five stored values replace indexes 0 to 4 and
    /// leave 5 to 8, so the true at index 8 is the scene's. Ten stored values are more than the
    /// scene's nine and all ten are kept. An empty list changes nothing.
    /// </summary>
    [Theory]
    // stored settings over the scene's nine (true, true, false, false, false, false, false, false, true)
    [InlineData(new[] { false, false, true, true, true }, new[] { false, false, true, true, true, false, false, false, true })]
    [InlineData(new[] { false, false, true, true, true, true, true, true, false, true }, new[] { false, false, true, true, true, true, true, true, false, true })]
    [InlineData(new bool[0], new[] { true, true, false, false, false, false, false, false, true })]
    public void StoredSettingsFillTheScenesListOrReplaceIt(bool[] stored, bool[] expected)
    {
        string dir = SaveFixture.NewDir();
        try
        {
            var source = SaveFixture.Distinct();
            source.settings = stored.ToList();
            SaveFixture.Write(dir, source);
            var (w, gc) = SceneFixture.Launch(dir);
            using var _ = w;
            Assert.Equal(expected, gc.settings);
        }
        finally { SaveFixture.Delete(dir); }
    }

    /// <summary>
    /// Unlike the settings, this list keeps the scene's length: seven stored entries over five
    /// icons lose the last two. With 1 0 1 stored, index 3 keeps the scene's 1, yet its icon stays
    /// visible because that 1 was not stored. A null list leaves the scene's entries as they are.
    /// </summary>
    [Theory]
    // stored notice icons over a scene of five icons, defaults 0 0 0 1 0
    [InlineData(new[] { 1, 0, 1 }, new[] { 1, 0, 1, 1, 0 })]
    [InlineData(new[] { 0, 1, 0, 0, 1, 1, 1 }, new[] { 0, 1, 0, 0, 1 })]
    [InlineData(null, new[] { 0, 0, 0, 1, 0 })]
    public void StoredNoticeIconsFillTheScenesListAndHideTheSeenIcons(int[] stored, int[] expected)
    {
        string dir = SaveFixture.NewDir();
        try
        {
            var source = SaveFixture.Distinct();
            source.seenNoticeIcons = stored?.ToList();
            SaveFixture.Write(dir, source);
            var icons = Enumerable.Range(0, 5).Select(i => new SceneObject("icon" + i)).ToList();
            var (w, gc) = SceneFixture.Launch(dir, scene => { scene.seenNoticeIcons = new() { 0, 0, 0, 1, 0 }; scene.noticeIconObjs = icons; });
            using var _ = w;
            Assert.Equal(expected, gc.seenNoticeIcons);
            // Only a stored 1 hides an icon; the scene's own entries leave theirs alone.
            for (int i = 0; i < 5; i++)
                Assert.Equal(!(stored != null && i < stored.Length && stored[i] == 1), icons[i].isActiveSelf);
        }
        finally { SaveFixture.Delete(dir); }
    }

    [Fact]
    public void ListsMissingFromTheRecordKeepTheControllersOwn()
    {
        string dir = SaveFixture.NewDir();
        try
        {
            var source = SaveFixture.Distinct();
            // Null lists stand for members the record does not hold; the scene's 42 and 9 below
            // make a kept list distinguishable from an emptied one.
            source.charsPlayed = source.themesPlayed = source.clearedStages = source.skippedStages = source.presentsFound = null;
            source.highScores = null;
            SaveFixture.Write(dir, source);
            var (w, gc) = SceneFixture.Launch(dir, scene => { scene.clearedStages = new() { 42 }; scene.presentsFound = new() { 9 }; });
            using var _ = w;
            Assert.Equal(new[] { 42 }, gc.clearedStages);
            Assert.Equal(new[] { 9 }, gc.presentsFound);
            Assert.Equal(new[] { 0 }, gc.charsPlayed);
            Assert.Empty(gc.skippedStages);
            // Best scores are filled up to sixteen entries even when the record has no list for
            // them.
            Assert.Equal(new int[16], gc.highScores);
            // A value from the record, which shows that the null lists did not make the load give
            // up and start a new profile.
            Assert.Equal(987, gc.gems);
        }
        finally { SaveFixture.Delete(dir); }
    }

    [Fact]
    public void AShortBestScoreListIsPaddedForEveryMode()
    {
        string dir = SaveFixture.NewDir();
        try
        {
            var source = SaveFixture.Distinct();
            source.highScores = new() { 5, 6 };
            SaveFixture.Write(dir, source);
            var (w, gc) = SceneFixture.Launch(dir);
            using var _ = w;
            // Two stored scores and fourteen zeros make the sixteen entries; the stored ones keep
            // their indexes.
            Assert.Equal(new[] { 5, 6 }.Concat(new int[14]), gc.highScores);
        }
        finally { SaveFixture.Delete(dir); }
    }

    public static TheoryData<string, byte[]> Damaged()
    {
        byte[] good = dataManager.encode(new saveData(SaveFixture.Distinct()));
        // Well formed, but the class name is not the save's. The library name is not what rules it
        // out, since an older file with a foreign library name loads.
        var other = new NrbfRecordWriter();
        other.Int("gems", 5);
        // Has the right class name, so only the float where gems must be an integer can make it
        // fail.
        var wrongKind = new NrbfRecordWriter();
        wrongKind.Float("gems", 5f);
        // Patched in a copy, because the "cut short" case below still slices the intact bytes.
        var badSize = (byte[])good.Clone();
        // The first list's _size follows its class description; make it larger than its items.
        int at = IndexOf(badSize, System.Text.Encoding.UTF8.GetBytes("_version")) + "_version".Length + 6 + 5;
        // The offset skips the name "_version", then six bytes of type information, two for each
        // of the list's three members, then the five-byte reference to the item array. The next
        // four bytes are the size, overwritten with 1000.
        BitConverter.GetBytes(1000).CopyTo(badSize, at);
        return new()
        {
            { "empty", new byte[0] },
            { "text", System.Text.Encoding.UTF8.GetBytes("not a save at all\n") },
            { "cut short", good[..(good.Length / 2)] },
            { "another class", other.ToBytes("highScoreTable", "Other, Version=1.0.0.0") },
            { "a member of the wrong kind", wrongKind.ToBytes("saveData", "Other, Version=1.0.0.0") },
            { "a list larger than its items", badSize },
        };
    }

    /// <summary>
    /// Returns the first match, which the patch above relies on to hit the first list. It throws
    /// when nothing matches, so a changed layout stops the test data from being built instead of
    /// patching a wrong byte.
    /// </summary>
    static int IndexOf(byte[] hay, byte[] needle)
    {
        for (int i = 0; i + needle.Length <= hay.Length; i++)
            if (hay.AsSpan(i, needle.Length).SequenceEqual(needle)) return i;
        throw new InvalidOperationException("not found");
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedFileIsKeptAsideAndTheGameStartsANewProfile(string what, byte[] content)
    {
        string dir = SaveFixture.NewDir();
        try
        {
            File.WriteAllBytes(SaveFixture.SavePath(dir), content);
            var (w, gc) = SceneFixture.Launch(dir);
            using var _ = w;
            w.Frames(2);
            var kept = Directory.GetFiles(Path.Combine(dir, "data"), "gameProgress.dat.damaged-*");
            Assert.True(kept.Length == 1, what);
            // The copy kept aside must hold the same bytes, so that nothing of the player's file
            // is lost when the new profile takes its name.
            Assert.Equal(content, File.ReadAllBytes(kept[0]));
            Assert.Contains(w.engine.log.lines, l => l.StartsWith("[error]") && l.Contains("cannot be read"));
            // Nothing of the damaged file reaches the controller, and the new profile is on disk.
            Assert.Equal((0, 0, 0), (gc.gems, gc.playerLevel, gc.gamesPlayed));
            Assert.Equal(new[] { 0, 62, 63, 64, 65, 67, 68 }, SaveFixture.Read(dir).unlockedChars);
        }
        finally { SaveFixture.Delete(dir); }
    }

    [Fact]
    public void AFailedWriteIsLoggedAndTheNextSaveWritesEverything()
    {
        string dir = SaveFixture.NewDir();
        try
        {
            // A plain file where the data folder should be: nothing can be written under it.
            string data = Path.Combine(dir, "data");
            // This delete is not recursive, so it works only while the data folder is still empty.
            Directory.Delete(data);
            File.WriteAllText(data, "in the way");
            var (w, gc) = SceneFixture.Launch(dir);
            using var _ = w;
            // The writer's thread reports, and the next frame logs it.
            Assert.True(dataManager.waitForWrites(data, TimeSpan.FromSeconds(30)));
            w.Frames(2);
            var failed = w.engine.log.lines.Where(l => l.StartsWith("[error] cannot write the save file")).ToList();
            Assert.NotEmpty(failed);
            // The reason between the path and the closing words must have no semicolon and must
            // not end in a full stop, so that the line reads as one sentence.
            Assert.All(failed, l => Assert.Matches(@"': [^;]*[^.;]; it is written again at the next save$", l));
            gc.gems = 31;
            // Saves while the plain file is still in the way, so the 31 gems cannot reach the disk
            // yet.
            gc.saveData();

            File.Delete(data);
            gc.addGems(1);
            // 31 from the save that could not be written plus 1 gives 32: a save writes the
            // controller's whole present state, so an earlier failure leaves no gap.
            Assert.Equal(32, SaveFixture.Read(dir).gems);
            Assert.Empty(Directory.GetFiles(data, "*.tmp"));
        }
        finally { SaveFixture.Delete(dir); }
    }

    [Fact]
    public void TogglingASettingSavesEachTimeButResettingTheControlsWaits()
    {
        string dir = SaveFixture.NewDir();
        try
        {
            var (w, gc) = SceneFixture.Launch(dir);
            using var _ = w;
            w.Frames(2);
            bool first = gc.settings[8];
            // Toggled twice with a read after each, so a save that happened on only one of the two
            // would show.
            gc.toggleSetting(8);
            Assert.Equal(!first, SaveFixture.Read(dir).newSettings[8]);
            gc.toggleSetting(8);
            Assert.Equal(first, gc.settings[8]);
            Assert.Equal(first, SaveFixture.Read(dir).newSettings[8]);

            // Both settings start as false in the scene, so these two calls store true for each.
            gc.toggleSetting(2);
            gc.toggleSetting(4);
            gc.resetControlsSettings();
            Assert.False(gc.settings[2] || gc.settings[4]);
            // Memory now says false while the file still says true: the reset changes the
            // controller and leaves writing to a later save.
            Assert.True(SaveFixture.Read(dir).newSettings[2] && SaveFixture.Read(dir).newSettings[4]);
        }
        finally { SaveFixture.Delete(dir); }
    }

    /// <summary>
    /// The sum is cut down to whole milliseconds, not rounded: 12.3456 - 10 = 2.3456 gives 2.345.
    /// The cut applies to the sum and not to the interval, as 1.0019 + 0.0005 = 1.0024 gives 1.002.
    /// The cap is 35996400 seconds, so 35996000 + 500 stops there.
    /// </summary>
    [Theory]
    // total before, interval start, now: total after
    [InlineData(0f, 10.0f, 12.3456f, 2.345f)]
    [InlineData(35996000f, 0f, 500f, 35996400f)]
    [InlineData(35996400f, 3f, 4f, 35996400f)]
    [InlineData(100.5f, 20f, 20f, 100.5f)]
    [InlineData(1.0019f, 0f, 0.0005f, 1.002f)]
    public void PlayTimeAddsWholeMillisecondsUpToTheCap(float total, float start, float now, float expected)
    {
        Assert.Equal(expected, gameController.playtimeAfter(total, start, now));
    }

    [Fact]
    public void PlayTimeCountsOnlyRunningIntervalsFromTheirFirstStart()
    {
        var (w, gc) = SceneFixture.Start();
        using var _ = w;
        // One second passes before tracking starts; the stop that follows has no open interval and
        // must add nothing.
        w.Frames(4, 0.25f);
        gc.startStopPlaytimeTrack(false);
        Assert.Equal(0f, gc.totalPlaytime);

        gc.startStopPlaytimeTrack(true);
        w.Frames(4, 0.25f);
        // A second start while tracking must not move the interval's beginning; if it did, the
        // total below would be 1 and not 2.
        gc.startStopPlaytimeTrack(true);
        w.Frames(4, 0.25f);
        gc.startStopPlaytimeTrack(false);
        Assert.Equal(2f, gc.totalPlaytime);
        w.Frames(4, 0.25f);
        // A repeated stop must not count the last interval again, nor the second that passed
        // since.
        gc.startStopPlaytimeTrack(false);
        Assert.Equal(2f, gc.totalPlaytime);
    }

    [Theory]
    [InlineData("settlement")]
    [InlineData("addGems")]
    [InlineData("reward")]
    [InlineData("buy character")]
    [InlineData("level boost")]
    [InlineData("quit")]
    public void EverySaveMomentWritesTheFile(string moment)
    {
        string dir = SaveFixture.NewDir();
        try
        {
            var (w, gc) = SceneFixture.Launch(dir);
            using var _ = w;
            w.Frames(2);
            // Set directly, so this alone saves nothing. The gem totals expected below are worked
            // out from 40.
            gc.gems = 40;
            Func<saveData, bool> saved;
            switch (moment)
            {
                case "settlement":
                    gc.startGame(1);
                    w.Frames(3);
                    // The settlement takes the score from this label's text, so writing "12" here
                    // stands in for playing to that score.
                    w.engine.Find("gameOverMenu/score").GetComponent<UIText>().text = "12";
                    // Puts the player into the state that the next frame settles; without that
                    // frame the run would not be counted.
                    gc.playerScr.playerState = "dead2";
                    w.Frames(1);
                    saved = f => f.gamesPlayed == 1 && f.highScores[1] == 12;
                    break;
                case "addGems":
                    gc.addGems(3);
                    saved = f => f.gems == 43;
                    break;
                case "reward":
                    gc.doReward();
                    // The reward is five gems: 40 + 5 = 45.
                    saved = f => f.gems == 45;
                    break;
                case "buy character":
                    gc.priceOfItem = 10;
                    gc.showPopup(2, "t", "m", 1, 9, false);
                    gc.confirmPopup();
                    // 40 - 10 = 30 gems; confirming must unlock character 9 and also select it,
                    // all in the same save.
                    saved = f => f.gems == 30 && f.unlockedChars.Contains(9) && f.character == 9;
                    break;
                case "level boost":
                    gc.powerUpScreen(2);
                    gc.confirmPopup();
                    // The boost costs 20 of the 40 gems and takes a new profile from level 0 to
                    // 1000.
                    saved = f => f.gems == 20 && f.playerLevel == 1000;
                    break;
                default:
                    w.engine.RunQuit();
                    saved = f => f.gems == 40;
                    break;
            }
            // Reads the file while the world is still running, so apart from the quit case no save
            // at exit can help a moment that failed to write.
            Assert.True(saved(SaveFixture.Read(dir)), moment);
        }
        finally { SaveFixture.Delete(dir); }
    }

    [Fact]
    public void PausingStopsThePlayTimeAndResumingStartsIt()
    {
        var (w, gc) = SceneFixture.Start();
        using var _ = w;
        // Quarter seconds keep the clock exact in floats.
        w.Frames(2, 0.25f);
        // The half second before the run is not counted: the four frames from here make the 1
        // second expected at the pause.
        gc.startGame(1);
        w.Frames(4, 0.25f);
        gc.setPause(true);
        Assert.Equal(1f, gc.totalPlaytime);
        // Two seconds pass while paused; the next two running frames add only 0.5, which gives
        // 1.5.
        w.Frames(8, 0.25f);
        gc.setPause(false);
        w.Frames(2, 0.25f);
        gc.setPause(true);
        Assert.Equal(1.5f, gc.totalPlaytime);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void GemsGrantedOutsideARunChimeOnlyWithSoundOn(bool sound)
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        // Index 1 is the sound setting; both values are tried, so a chime that ignores it fails
        // one case.
        gc.settings[1] = sound;
        var audio = w.engine.Find("gem").GetComponent<gem>().gemAudio;
        gc.addGems(2);
        Assert.Equal(sound, audio.isPlaying);
    }

    [Fact]
    public void AnOlderFileUnderAnotherLibraryNameLoadsWithTheMembersItHas()
    {
        string dir = SaveFixture.NewDir();
        try
        {
            // An older layout: the record ends after the settings, and its class lives in another library.
            var w = new NrbfRecordWriter();
            // The writer is used directly because the game's own encoder writes the present layout
            // with all its members.
            w.IntList("highScores", Enumerable.Range(0, 16).ToList());
            w.Int("character", 62);
            w.Int("theme", 1);
            w.Int("playerLevel", 1500);
            w.Int("gems", 12);
            // These twelve counters share the value 3, and the last of them, missileDeaths, is
            // checked below.
            foreach (var name in new[] { "revives", "gamesPlayed", "nextPlaysForReview", "secretPhase", "secretHighScore", "smallJumps",
                "longJumps", "totalOrbs", "spikeDeaths", "switchSpikeDeaths", "sawbladeDeaths", "missileDeaths" })
                w.Int(name, 3);
            w.IntList("charsPlayed", new() { 4 });
            w.IntList("themesPlayed", new() { 2 });
            w.IntList("unlockedChars", new() { 0, 62, 63, 64, 65, 67, 68 });
            w.IntList("unlockedThemes", new() { 0, 1 });
            w.BoolList("newSettings", new() { false, true });
            File.WriteAllBytes(SaveFixture.SavePath(dir), w.ToBytes("saveData", "Assembly-Old, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null"));

            // The scene's lists get values of their own, so the members missing from the file can
            // be seen to keep them.
            var (world, gc) = SceneFixture.Launch(dir, scene => { scene.presentsFound = new() { 8 }; scene.seenNoticeIcons = new() { 0, 1 }; });
            using var _ = world;
            Assert.Equal((62, 1, 1500, 12, 3), (gc.character, gc.theme, gc.playerLevel, gc.gems, gc.missileDeaths));
            Assert.Equal(Enumerable.Range(0, 16), gc.highScores);
            // The two stored settings cover indexes 0 and 1; the other seven are the scene's.
            Assert.Equal(new[] { false, true, false, false, false, false, false, false, true }, gc.settings);
            Assert.Equal(new[] { 8 }, gc.presentsFound);
            Assert.Equal(new[] { 0, 1 }, gc.seenNoticeIcons);
            Assert.Equal(0f, gc.totalPlaytime);
            // A missing member or a foreign library name is no error, so this file must not be
            // treated as damaged.
            Assert.DoesNotContain(world.engine.log.lines, l => l.StartsWith("[error]"));
        }
        finally { SaveFixture.Delete(dir); }
    }
}
