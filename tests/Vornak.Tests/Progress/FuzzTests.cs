/*
 * Feeds damaged bytes and codes to the decoder, to a launch and to the import, and checks that
 * each input is either refused or taken completely. Mutate damages an encoded save, while
 * MutatePlain edits a transfer code before Scramble puts it into the form the import reads. Each
 * test seeds its own Random, so a failing case comes back on the next run. The closing range
 * checks make sure the inputs led to both outcomes.
 */
using Vornak.Game;
using Vornak.Tests.Game;

namespace Vornak.Tests.Progress;

/// <summary>Many random and mutated save files and transfer codes: nothing escapes, nothing is taken in half.</summary>
public class FuzzTests
{
    /// <summary>
    /// Makes one to three edits on a copy: a new byte, a flipped bit, a cut of up to eight bytes,
    /// an inserted byte, or everything from a point on dropped. The result can be empty, which ends
    /// the loop early, or equal to the input when a new byte matches the old.
    /// </summary>
    static byte[] Mutate(Random rng, byte[] good)
    {
        var b = new List<byte>(good);
        int edits = rng.Next(1, 4);
        for (int e = 0; e < edits && b.Count > 0; e++)
        {
            int at = rng.Next(b.Count);
            switch (rng.Next(5))
            {
                case 0: b[at] = (byte)rng.Next(256); break;
                case 1: b[at] ^= (byte)(1 << rng.Next(8)); break;
                case 2: b.RemoveRange(at, Math.Min(b.Count - at, rng.Next(1, 9))); break;
                case 3: b.Insert(at, (byte)rng.Next(256)); break;
                default: b.RemoveRange(at, b.Count - at); break;
            }
        }
        return b.ToArray();
    }

    [Fact]
    public void DecodingNeverThrowsAnythingButAFormatFault()
    {
        var rng = new Random(1234);
        byte[] good = dataManager.encode(new saveData(SaveFixture.Distinct()));
        int read = 0;
        for (int i = 0; i < 4000; i++)
        {
            // One input in ten is pure noise of 0 to 199 bytes; the rest are near misses, which
            // get further into the decoder.
            byte[] bytes = i % 10 == 0 ? Enumerable.Range(0, rng.Next(200)).Select(_ => (byte)rng.Next(256)).ToArray() : Mutate(rng, good);
            try
            {
                var r = dataManager.decode(bytes);
                Assert.NotNull(r);
                read++;
            }
            catch (FormatException) { }
        }
        // Values inside the record change without breaking it, so some mutants must still read.
        Assert.InRange(read, 1, 3999);
    }

    [Fact]
    public void ALaunchOnAMutatedFileLoadsItWholeOrStartsANewProfile()
    {
        var rng = new Random(99);
        byte[] good = dataManager.encode(new saveData(SaveFixture.Distinct()));
        for (int i = 0; i < 60; i++)
        {
            byte[] bytes = Mutate(rng, good);
            saveData expected;
            // The decoder alone decides what the launch should do: null stands for a refused file,
            // which must lead to a new profile.
            try { expected = dataManager.decode(bytes); } catch (FormatException) { expected = null; }

            string dir = SaveFixture.NewDir();
            try
            {
                File.WriteAllBytes(SaveFixture.SavePath(dir), bytes);
                var (w, gc) = SceneFixture.Launch(dir);
                using var _ = w;
                Assert.DoesNotContain(w.engine.log.lines, l => l.Contains("OnCreate"));
                if (expected == null)
                {
                    Assert.Equal((0, 0), (gc.gems, gc.gamesPlayed));
                    Assert.Single(Directory.GetFiles(Path.Combine(dir, "data"), "*.damaged-*"));
                }
                else
                {
                    // Values the game cannot use are repaired, and the file as it was is kept beside it.
                    Assert.Null(SaveFixture.Unusable(new saveData(gc)));
                    bool sound = SaveFixture.Unusable(expected) == null;
                    // A file that decodes to usable values is loaded with no copy kept; one that
                    // decodes but holds an unusable value leaves exactly one copy, with the bytes
                    // as they were.
                    Assert.Equal(sound ? 0 : 1, Directory.GetFiles(Path.Combine(dir, "data"), "*.damaged-*").Length);
                    if (sound) Assert.Equal((expected.gems, expected.gamesPlayed, expected.totalPlaytime), (gc.gems, gc.gamesPlayed, gc.totalPlaytime));
                    else Assert.Equal(bytes, File.ReadAllBytes(Directory.GetFiles(Path.Combine(dir, "data"), "*.damaged-*")[0]));
                }
            }
            finally { SaveFixture.Delete(dir); }
        }
    }

    const string Plain = "0123456789:,.-", A = "KQZXWJVBYHMGFP", B = "rtyuiopasdghjk";

    /// <summary>
    /// The text may hold only characters of Plain: for any other, IndexOf gives -1, which fails at
    /// position 0 and passes for another character further on.
    /// </summary>
    static string Scramble(string plain) =>
        string.Concat(plain.Select((ch, i) => (i % 3 == 0 ? A : B)[(i + Plain.IndexOf(ch)) % 14]));

    /// <summary>
    /// One to three replacements, insertions or removals, drawing only on Plain so that Scramble
    /// can encode the result.
    /// </summary>
    static string MutatePlain(Random rng, string plain)
    {
        var c = plain.ToCharArray().ToList();
        for (int e = rng.Next(1, 4); e > 0 && c.Count > 0; e--)
        {
            int at = rng.Next(c.Count);
            char ch = Plain[rng.Next(Plain.Length)];
            switch (rng.Next(3))
            {
                case 0: c[at] = ch; break;
                case 1: c.Insert(at, ch); break;
                default: c.RemoveAt(at); break;
            }
        }
        return new string(c.ToArray());
    }

    [Fact]
    public void AnImportedCodeIsTakenWholeOrNotAtAll()
    {
        var rng = new Random(7);
        string dir = SaveFixture.NewDir();
        try
        {
            var (w, gc) = SceneFixture.Launch(dir);
            using var _ = w;
            w.Frames(2);
            var distinct = SaveFixture.Distinct();
            foreach (var f in typeof(saveData).GetFields())
            {
                // Each saveData field needs a controller field of the same name, newSettings
                // excepted; without one GetField returns null and the next line throws.
                var field = typeof(gameController).GetField(f.Name == "newSettings" ? "settings" : f.Name);
                field.SetValue(gc, field.GetValue(distinct));
            }
            string plain = gc.transferCode();
            int taken = 0;
            for (int i = 0; i < 3000; i++)
            {
                string mutant = MutatePlain(rng, plain);
                // One case in four damages the scrambled text, swapping about one letter in twenty
                // for a printable character; the others scramble an edited plain text, so the
                // damage reaches the fields.
                string code = i % 4 == 0
                    ? new string(Scramble(plain).Select(ch => rng.Next(20) == 0 ? (char)rng.Next(32, 127) : ch).ToArray())
                    : Scramble(mutant);
                // Every import starts from the same progress.
                var before = dataManager.encode(new saveData(gc));
                w.engine.clipboard.SetText(code);
                gc.importData();
                bool ok = gc.popupTitle == gc.titleText[17];
                if (!ok)
                {
                    Assert.Equal(gc.titleText[1], gc.popupTitle);
                    // Encoding both states compares the whole record at once, so a refused code
                    // that changed any saved field shows up.
                    Assert.Equal(before, dataManager.encode(new saveData(gc)));
                    continue;
                }
                taken++;
                // Taken whole: every whole-number field holds what the code said.
                var sent = mutant.Split(':');
                var now = gc.transferCode().Split(':');
                // The numbers are positions between the colons of the code, so adding or moving a
                // field there shifts these lists. Parsing both sides lets "007" equal "7".
                foreach (int f in new[] { 1, 2, 3, 6, 7, 8, 10, 11, 12, 14, 15, 16, 17, 18, 19, 20, 21, 22 })
                    Assert.Equal(int.Parse(sent[f]), int.Parse(now[f]));
                foreach (int f in new[] { 0, 4, 5, 13, 24, 25, 26, 27, 28 })
                    Assert.Equal(gameController.stringToListInt(sent[f]), gameController.stringToListInt(now[f]));
                // The badges' list keeps its length; the code gives the values it has.
                var badges = gameController.stringToListInt(sent[29]);
                Assert.Equal(3, gc.seenNoticeIcons.Count);
                // With two badges sent, the first two are compared; with four, only the first
                // three.
                Assert.Equal(badges.Take(3), gc.seenNoticeIcons.Take(badges.Count));
                // Nothing taken in is out of the game's range.
                Assert.Null(SaveFixture.Unusable(new saveData(gc)));
                // Back to the starting progress for the next case.
                w.engine.clipboard.SetText(Scramble(plain));
                gc.importData();
                Assert.Equal(gc.titleText[17], gc.popupTitle);
            }
            Assert.InRange(taken, 1, 2999);
        }
        finally { SaveFixture.Delete(dir); }
    }
}
