/*
 * Checks the text code that carries a player's progress through the clipboard. A plain code is
 * thirty fields joined by colons, and each character is then swapped for one that depends on its
 * position. Most tests launch a game in a temporary folder, export or build a code, import it, and
 * compare the controller, the popup and the save file. Codes are built with the local scrambler,
 * so export and import are checked against a second implementation and not only against each
 * other.
 */
using Vornak.Game;
using Vornak.Tests.Game;

namespace Vornak.Tests.Progress;

/// <summary>Transfer codes: export to the clipboard, import with every check, the scrambling, the refusals.</summary>
public class TransferCodeTests
{
    // The format itself: codes made with other alphabets cannot be exchanged.
    const string Plain = "0123456789:,.-", A = "KQZXWJVBYHMGFP", B = "rtyuiopasdghjk";

    /// <summary>The scrambling rule, written from its definition, as an independent oracle.</summary>
    static string Scramble(string plain) =>
        string.Concat(plain.Select((ch, i) => (i % 3 == 0 ? A : B)[(i + Plain.IndexOf(ch)) % 14]));

    /// <summary>
    /// Launches on the given folder and runs two frames before handing the game over. The caller
    /// must dispose the world and delete the folder.
    /// </summary>
    static (TestWorld w, gameController gc) Started(string dir)
    {
        var r = SceneFixture.Launch(dir);
        r.w.Frames(2);
        return r;
    }

    /// <summary>Copies the distinct progress onto a running controller, field by field.</summary>
    static void Fill(gameController gc, gameController from)
    {
        // The record's field names drive the copy, so a field added to saveData is covered as long
        // as the controller has one of the same name; newSettings is the one that maps to a
        // different name. Lists are copied by reference, so afterwards both controllers share
        // them.
        foreach (var f in typeof(saveData).GetFields())
        {
            var field = typeof(gameController).GetField(f.Name == "newSettings" ? "settings" : f.Name);
            field.SetValue(gc, field.GetValue(from));
        }
    }

    [Fact]
    public void TheAlphabetsAreFourteenDistinctCharactersEachAndShareNothing()
    {
        // Fourteen distinct characters make each swap reversible, since the position tells which
        // alphabet and which shift were used. A repeated character would give two possible
        // readings.
        Assert.Equal(14, A.Distinct().Count());
        Assert.Equal(14, B.Distinct().Count());
        Assert.Empty(A.Intersect(B));
        // With no plain character or white space in either alphabet, an importer can tell an
        // unscrambled digit or a stray tab from real code.
        Assert.Empty(A.Concat(B).Intersect(Plain + " \n\r\t"));
        Assert.All(A + B, c => Assert.True(c > ' ' && c < 127));
    }

    [Fact]
    public void ExportThenImportGivesBackEveryFieldButPlayTimeToSevenDigits()
    {
        string dir = SaveFixture.NewDir();
        try
        {
            var (w, gc) = Started(dir);
            using (w)
            {
                var distinct = SaveFixture.Distinct();
                Fill(gc, distinct);
                gc.exportData();
                Assert.Equal((gc.titleText[15], gc.messageText[33].Replace("<br>", "\n")), (gc.popupTitle, gc.popupMessage));
                string code = w.engine.clipboard.GetText();
                // The exported text must equal the plain code run through the test's own
                // scrambler, which ties the exporter to the rule and not just to its own importer.
                Assert.Equal(Scramble(gc.transferCode()), code);

                // Gives the controller other lists than those of the distinct progress. Without
                // this the import would write into lists shared with the expected values, and the
                // comparison could pass by itself.
                Fill(gc, new gameController());
                // Nine entries set to true, while the distinct progress holds a mix, so the import
                // has to write the false ones too.
                gc.settings = new() { true, true, true, true, true, true, true, true, true };
                // As many badges as the code carries entries for: an import fills the badges' list, it does not resize it.
                gc.seenNoticeIcons = new() { 0, 0, 0 };
                gc.importData();

                // Seven significant digits turn 12345.678 into 12345.68; the other fields must
                // come back exactly.
                var expected = new saveData(distinct) { totalPlaytime = 12345.68f };
                SaveFixture.AssertSameProgress(expected, new saveData(gc));
                // The import must also have saved: the file is compared before the restart that
                // reads it.
                SaveFixture.AssertSameProgress(expected, SaveFixture.Read(dir));
                Assert.Equal((gc.titleText[17], 1), (gc.popupTitle, gc.popupType));

                // Confirming the success restarts the game on the imported file.
                gc.confirmPopup();
                // The restart needs a frame to take place before the new controller can be looked
                // up.
                w.Frames(1);
            }
            var restarted = w.engine.Find("GameController").GetComponent<gameController>();
            Assert.NotSame(gc, restarted);
            Assert.Equal((987, 4321, 77), (restarted.gems, restarted.playerLevel, restarted.gamesPlayed));
        }
        finally { SaveFixture.Delete(dir); }
    }

    [Fact]
    public void AnImportedListHoldingPartOfTheFreeCharactersOwnsEachOnceAfterRelaunches()
    {
        string dir = SaveFixture.NewDir();
        try
        {
            var (w, gc) = Started(dir);
            using (w)
            {
                // Leaves out 62, 67 and 68, which a launch is expected to add back.
                gc.unlockedChars = new() { 0, 63, 64, 65 };
                gc.exportData();
                // Puts a different list in place after the export, so the check below passes only
                // if the import replaces it.
                gc.unlockedChars = new() { 0, 62, 63, 64, 65, 67, 68 };
                gc.importData();
                // The import stores the list just as the code gave it; the missing characters are
                // added by the restart, not here.
                Assert.Equal(new[] { 0, 63, 64, 65 }, SaveFixture.Read(dir).unlockedChars);
                gc.confirmPopup(); // restarts the game on the imported file
                w.Frames(2);
                var restarted = w.engine.Find("GameController").GetComponent<gameController>();
                Assert.NotSame(gc, restarted);
                // Missing characters go to the end and the imported order stays: 0, 63, 64, 65,
                // then 62, 67, 68.
                Assert.Equal(new[] { 0, 63, 64, 65, 62, 67, 68 }, restarted.unlockedChars);
            }
            // Two more launches on the same file show that the additions happen once: the list
            // stays at seven entries, in memory, in the statistics text and on disk.
            for (int launch = 0; launch < 2; launch++)
            {
                var (w2, again) = Started(dir);
                using (w2)
                {
                    Assert.Equal(new[] { 0, 63, 64, 65, 62, 67, 68 }, again.unlockedChars);
                    again.updateStatsText();
                    Assert.Equal("7", again.statTextUI[3].text);
                }
                Assert.Equal(new[] { 0, 63, 64, 65, 62, 67, 68 }, SaveFixture.Read(dir).unlockedChars);
            }
        }
        finally { SaveFixture.Delete(dir); }
    }

    [Fact]
    public void TheSamePlainCharacterScramblesDifferentlyByPosition()
    {
        string dir = SaveFixture.NewDir();
        try
        {
            var (w, gc) = Started(dir);
            using var _ = w;
            gc.highScores[0] = 555;
            gc.exportData();
            string code = w.engine.clipboard.GetText();
            // Worked through for 555: the plain character 5 has index 5, so position 0 gives
            // A[0+5], position 1 gives B[1+6-1], that is B[6], and position 2 gives B[2+5], that
            // is B[7]. Positions divisible by three use A, the others B.
            Assert.Equal((A[5], B[6], B[7]), (code[0], code[1], code[2]));

            gc.highScores[0] = 0;
            gc.exportData();
            Assert.Equal(A[0], w.engine.clipboard.GetText()[0]);
        }
        finally { SaveFixture.Delete(dir); }
    }

    [Fact]
    public void EmptyListsAndNegativeNumbersHaveTheirPlainForms()
    {
        string dir = SaveFixture.NewDir();
        try
        {
            var (w, gc) = Started(dir);
            using var _ = w;
            gc.skippedStages = new();
            gc.lastOffAd = -1;
            gc.totalPlaytime = 3600f;
            var fields = gc.transferCode().Split(':');
            Assert.Equal(30, fields.Length);
            // Field 27 holds the skipped stages. An empty list leaves the field empty but keeps
            // its colons, so the count stays at thirty.
            Assert.Equal("", fields[27]);
            Assert.Equal("-1", fields[14]);
            Assert.Equal("3600", fields[23]);
            // Field 9 holds the nine settings as ones and zeros; here they are the values of a new
            // profile.
            Assert.Equal("1,1,0,0,0,0,0,0,1", fields[9]);

            // The fields were split off before this change, so the code still carries an empty
            // list, and the import must clear the 4.
            gc.skippedStages = new() { 4 };
            w.engine.clipboard.SetText(Scramble(string.Join(":", fields)));
            gc.importData();
            Assert.Empty(gc.skippedStages);
            Assert.Equal(-1, gc.lastOffAd);
        }
        finally { SaveFixture.Delete(dir); }
    }

    /// <summary>
    /// A null field marks a refused export. 9999999 still fits in seven digits, while 35996400 has
    /// eight before the point and so needs an exponent, whose E is not among the fourteen plain
    /// characters.
    /// </summary>
    [Theory]
    [InlineData(12345.678f, "12345.68")]
    [InlineData(0.001f, "0.001")]
    [InlineData(9999999f, "9999999")]
    [InlineData(35996400f, null)]
    public void PlayTimeIsWrittenToSevenDigitsAndAnExponentRefusesTheExport(float playtime, string field)
    {
        string dir = SaveFixture.NewDir();
        try
        {
            var (w, gc) = Started(dir);
            using var _ = w;
            // A marker text shows whether the export touched the clipboard: it must be replaced on
            // success and survive a refusal.
            w.engine.clipboard.SetText("left alone");
            gc.totalPlaytime = playtime;
            gc.exportData();
            if (field != null)
            {
                Assert.Equal(field, gc.transferCode().Split(':')[23]);
                Assert.NotEqual("left alone", w.engine.clipboard.GetText());
            }
            else
            {
                Assert.Equal("left alone", w.engine.clipboard.GetText());
                // The refusal names the offending character at the end of its message.
                Assert.Equal((gc.titleText[1], gc.messageText[35] + "E"), (gc.popupTitle, gc.popupMessage));
            }
        }
        finally { SaveFixture.Delete(dir); }
    }

    /// <summary>A well-formed plain code of a new profile, with one field replaced.</summary>
    static string PlainWith(gameController gc, int field, string value)
    {
        // Splitting and joining on the colon keeps empty fields, so the other fields stay in their
        // places. The index counts from 0, and the value is not checked here.
        var f = gc.transferCode().Split(':');
        f[field] = value;
        return string.Join(":", f);
    }

    /// <summary>
    /// The cases are functions because a code is built from the progress of a controller that
    /// exists only once the test runs. Several use only permitted characters, such as 4-2 or 1,,2,
    /// so they get past a character check and must fail when the field is read. 2147483648 is one
    /// above the largest int, and the settings case has ten entries against the game's nine.
    /// </summary>
    public static TheoryData<string, Func<gameController, string>> BadCodes() => new()
    {
        { "empty clipboard", _ => "" },
        { "only spaces and line feeds", _ => " \n \n" },
        { "a carriage return", g => Scramble(g.transferCode()).Insert(7, "\r") },
        { "a tab", g => Scramble(g.transferCode()) + "\t" },
        { "a plain digit", g => "0" + Scramble(g.transferCode())[1..] },
        { "text that is no code", _ => "hello, world" },
        { "28 separators", g => Scramble(g.transferCode()[..g.transferCode().LastIndexOf(':')]) },
        { "30 separators", g => Scramble(g.transferCode() + ":") },
        { "an empty whole number", g => Scramble(PlainWith(g, 6, "")) },
        { "a misplaced minus", g => Scramble(PlainWith(g, 6, "4-2")) },
        { "a comma in a whole number", g => Scramble(PlainWith(g, 3, "1,2")) },
        { "a point in a whole number", g => Scramble(PlainWith(g, 7, "1.5")) },
        { "a number out of range", g => Scramble(PlainWith(g, 6, "2147483648")) },
        { "an empty piece in a list", g => Scramble(PlainWith(g, 26, "1,,2")) },
        { "a bad play time", g => Scramble(PlainWith(g, 23, "1.2.3")) },
        { "a play time of only a minus", g => Scramble(PlainWith(g, 23, "-")) },
        { "more settings than the game has", g => Scramble(PlainWith(g, 9, "1,1,1,1,1,1,1,1,1,1")) },
    };

    [Theory]
    [MemberData(nameof(BadCodes))]
    public void ABadCodeIsRefusedAndChangesNothing(string what, Func<gameController, string> code)
    {
        string dir = SaveFixture.NewDir();
        try
        {
            var (w, gc) = Started(dir);
            using var _ = w;
            // Progress in memory now differs from the launch's file, so a refusal that saved
            // anyway would show up in the file's bytes, and a half-finished import would show up
            // in the encoded record.
            Fill(gc, SaveFixture.Distinct());
            var before = dataManager.encode(new saveData(gc));
            var fileBefore = SaveFixture.Bytes(dir);
            w.engine.clipboard.SetText(code(gc));

            // Through the question, as the player does it: the refusal is shown, not a silent close.
            gc.importDataPopup();
            gc.confirmPopup();

            Assert.True((gc.popupType, gc.popupTitle, gc.popupMessage) == (1, gc.titleText[1], gc.messageText[36]), what);
            // One log line with the reason is expected for each refusal, no more.
            Assert.Single(w.engine.log.lines, l => l.Contains("transfer code refused: "));
            Assert.Equal(before, dataManager.encode(new saveData(gc)));
            Assert.Equal(fileBefore, SaveFixture.Bytes(dir));
        }
        finally { SaveFixture.Delete(dir); }
    }

    /// <summary>
    /// A position of -1 means the end of the code. White space has to be dropped before positions
    /// are counted: a space at position 0 that counted would shift each later character to a
    /// different swap.
    /// </summary>
    [Theory]
    [InlineData(" ", 0)]
    [InlineData("\n", 5)]
    [InlineData("  \n ", 40)]
    [InlineData("\n", -1)]
    public void SpacesAndLineFeedsAnywhereDoNotMatter(string insert, int at)
    {
        string dir = SaveFixture.NewDir();
        try
        {
            var (w, gc) = Started(dir);
            using var _ = w;
            gc.gems = 321;
            string code = Scramble(gc.transferCode());
            code = at < 0 ? code + insert : code.Insert(at, insert);
            // Cleared after the code is made, so 321 can only come from the import.
            gc.gems = 0;
            w.engine.clipboard.SetText(code);
            gc.importData();
            Assert.Equal(321, gc.gems);
            Assert.Equal(gc.titleText[17], gc.popupTitle);
        }
        finally { SaveFixture.Delete(dir); }
    }

    [Fact]
    public void AShorterSettingsFieldOnlyReplacesTheFirstEntries()
    {
        string dir = SaveFixture.NewDir();
        try
        {
            var (w, gc) = Started(dir);
            using var _ = w;
            var list = gc.settings;
            w.engine.clipboard.SetText(Scramble(PlainWith(gc, 9, "0,0,1")));
            gc.importData();
            // The import fills the existing settings list in place, so other holders of that list
            // see the new values.
            Assert.Same(list, gc.settings);
            // A new profile has true at entries 0, 1 and 8. The code 0,0,1 overwrites entries 0 to
            // 2, and the true at entry 8 remains.
            Assert.Equal(new[] { false, false, true, false, false, false, false, false, true }, gc.settings);
        }
        finally { SaveFixture.Delete(dir); }
    }
}
