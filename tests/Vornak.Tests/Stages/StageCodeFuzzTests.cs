/*
 * Feeds 400 broken stage codes to the level loading call and then checks that a valid stage still
 * loads. Mutate damages a good code slightly, which gets deeper into the reader, and Noise makes
 * text with little structure. All rounds share one running game, so state left behind by one code
 * can show up in a later round.
 */
using System.Text;
using Vornak.Game;

namespace Vornak.Tests.Stages;

/// <summary>Random and mutated stage codes through the stage buttons' call: nothing escapes, and the game goes on.</summary>
public class StageCodeFuzzTests
{
    const string Seed = "1/2,3/0/0/-40,0/4/-1.98/-6,1/-1/0.5/-9,3/0/1.5/-12.25,7/1/1/1,2/-1/-1/-14,0/12/1.68/-20,3/0/-0.5/-3";
    /// <summary>
    /// Beyond digits and separators it has characters that form near-numbers, such as 1e+9.
    /// </summary>
    const string Alphabet = "0123456789/,.-x e+N";

    /// <summary>
    /// Makes one to five edits: insert, delete, replace, or repeat a stretch in place. The position
    /// may be the very end, where only an insert has an effect, so some edits do nothing.
    /// </summary>
    static string Mutate(Random r, string code)
    {
        var s = new StringBuilder(code);
        int edits = r.Next(1, 6);
        for (int i = 0; i < edits; i++)
        {
            int at = r.Next(s.Length + 1);
            switch (r.Next(4))
            {
                case 0: s.Insert(at, Alphabet[r.Next(Alphabet.Length)]); break;
                case 1: if (at < s.Length) s.Remove(at, 1); break;
                case 2: if (at < s.Length) s[at] = Alphabet[r.Next(Alphabet.Length)]; break;
                default: if (at < s.Length) s.Insert(at, s.ToString(at, r.Next(s.Length - at + 1))); break;
            }
        }
        return s.ToString();
    }

    /// <summary>
    /// Up to 59 characters; about one in five is any character below 0x3000, control characters
    /// included.
    /// </summary>
    static string Noise(Random r)
    {
        var s = new StringBuilder();
        int n = r.Next(0, 60);
        for (int i = 0; i < n; i++) s.Append(r.Next(5) == 0 ? (char)r.Next(0, 0x3000) : Alphabet[r.Next(Alphabet.Length)]);
        return s.ToString();
    }

    [Fact]
    public void NoCodeThrowsAndAGoodStageStillPlaysAfterwards()
    {
        var (w, gc) = StageLoaderTests.Start();
        using var _ = w;
        // The fixed seed gives the same codes on each run, so a failure can be repeated.
        var r = new Random(15);
        gc.setMenu(12);
        for (int round = 0; round < 400; round++)
        {
            string code = round % 2 == 0 ? Mutate(r, Seed) : Noise(r);
            gc.stageScr.stages = new[] { code };
            var thrown = Record.Exception(() => gc.loadLevel(0));
            Assert.True(thrown == null, $"'{code}' threw {thrown}");
            w.Frames(1);
            // Some damaged codes still start a run. It is ended by hand so that the next round
            // begins from the menu with no stage objects left.
            if (gc.gameActive) { gc.gameActive = false; gc.setMenu(12); }
            w.Frames(1);
            Assert.Equal(0, gc.stageScr.objCount());
            Assert.DoesNotContain(w.engine.log.lines, l => l.Contains(" step: "));
            // Checks that no clone was placed at an infinite or NaN position, which a parsed
            // number could cause without an exception.
            foreach (var o in w.engine.objects.Where(o => o.cloneOf != null))
                Assert.True(float.IsFinite(o.position.X) && float.IsFinite(o.position.Y), $"'{code}' placed {o.position}");
        }

        gc.stageScr.stages = new[] { Seed };
        gc.loadLevel(0);
        w.Frames(2);
        Assert.True(gc.gameActive);
        Assert.Equal(7, gc.stageScr.objCount());
    }
}
