using System.Globalization;
using System.Text;

namespace Vornak.Tools;

/// <summary>
/// Challenge stage layouts, generated from a few rules. A stage opens with a spike on the left wall
/// below the waiting character, so doing nothing never clears it; it sits far enough down that the
/// first jump falls after the opening pictures have gone (about 3 s in). Then come beats: each puts a
/// hazard where the character is expected to be (the generator follows the side it would be on), so
/// every beat asks for a jump, and often a second hazard that makes the other answer wrong or tightly
/// timed. Intensity sets how close the beats come, how long the stage runs and which kinds appear;
/// every kind of spike, orbs and gems turn up in every pack. Whether a layout can be cleared is not
/// decided here: the solver (tools/StageSolver) plays each candidate on the real game and keeps only
/// those it gets through, ordered by how hard they measured.
/// </summary>
public static class StageDesign
{
    public sealed record Pack(string name, int mode, int difficulty);

    public static readonly Pack[] packs =
    {
        new("Standard, Easy", 0, 0),
        new("Conveyor, Normal", 1, 1),
        new("Darkness, Hard", 2, 2),
    };

    enum Hazard { Wall, Centre, Switch, Saw, Missile }

    /// <summary>The kinds a stage of this intensity (0 to 15) may use: a few at first, all of them at the top.</summary>
    static Hazard[] KindsFor(int k) => k switch
    {
        < 2 => new[] { Hazard.Wall },
        < 4 => new[] { Hazard.Wall, Hazard.Centre },
        < 5 => new[] { Hazard.Wall, Hazard.Centre, Hazard.Switch },
        < 8 => new[] { Hazard.Wall, Hazard.Switch, Hazard.Saw, Hazard.Centre },
        < 11 => new[] { Hazard.Wall, Hazard.Missile, Hazard.Saw, Hazard.Switch },
        _ => new[] { Hazard.Wall, Hazard.Centre, Hazard.Switch, Hazard.Saw, Hazard.Missile },
    };

    public static string Stage(Pack pack, int intensity, int seed)
    {
        var r = new Random(seed);
        float t = intensity / 15f;
        var s = new StringBuilder();
        s.Append(pack.mode).Append('/').Append(pack.difficulty);

        // The openers are spaced out and ask one clean jump per beat; the squeeze starts from the fifth stage on.
        bool opener = intensity < 4;
        float spacing = opener ? 4.6f : Lerp(4.2f, 2.7f, t);
        // Openers grow a beat or so at a time, so each asks a jump more than the one before.
        float length = opener ? 30f + 6f * intensity : Lerp(40f, 54f, t);
        var kinds = KindsFor(intensity);

        int side = -1;                               // where the character is expected: it waits on the left
        float y = -12f;
        Spike(s, r.Next(2), side, y);
        side = -side;
        y -= spacing;
        int beat = 0;
        bool red = true;                             // which switch colour is live: red until the first jump
        while (y > -length)
        {
            var h = beat < kinds.Length ? kinds[beat] : kinds[r.Next(kinds.Length)];
            bool cross = opener || r.NextDouble() < 0.8;   // most beats send the character over, some make it hop
            switch (h)
            {
                case Hazard.Wall:
                    Spike(s, r.Next(2), side, y);
                    if (!cross || (!opener && r.NextDouble() < 0.25 + t * 0.5)) Spike(s, r.Next(2), -side, y - Lerp(1.9f, 1.3f, t));
                    break;
                case Hazard.Centre:
                    Spike(s, r.Next(2), side, y);
                    Put(s, 0, 2 + r.Next(2), 0f, y + (opener ? 2.2f : Lerp(1.6f, 1.0f, t)));
                    break;
                case Hazard.Switch:
                    // A live switch spike on the character's wall; an unlit one opposite turns on when it jumps.
                    Spike(s, red ? 4 + r.Next(2) : 6 + r.Next(2), side, y);
                    if (r.NextDouble() < 0.5 + t * 0.4) Spike(s, red ? 6 + r.Next(2) : 4 + r.Next(2), -side, y - 0.6f);
                    break;
                case Hazard.Saw:
                    Put(s, 0, 12, side * 1.68f, y);
                    Spike(s, r.Next(2), side, y - 1.2f);
                    break;
                case Hazard.Missile:
                    Put(s, 0, 13 + r.Next(2), side * 1.88f, y);
                    if (r.NextDouble() < t) Spike(s, 0, -side, y - 1.5f);
                    break;
            }
            if (cross) side = -side;
            red = !red;
            // Pickups on the way: an orb where a crossing passes now and then, gems close to a wall.
            if (beat % 4 == 1) Put(s, 1, -1, Grid((float)(r.NextDouble() * 1.2 - 0.6)), y - spacing / 2);
            else if (beat % 3 == 0) Put(s, 2, -1, side * 1.5f, y - spacing / 2);
            y -= spacing * (0.85f + 0.3f * (float)r.NextDouble());
            beat++;
        }
        Put(s, 3, 0, 0f, y - 1.5f);
        return s.ToString();
    }

    static void Spike(StringBuilder s, int type, int side, float y)
    {
        bool large = type == 1 || type == 5 || type == 7;
        Put(s, 0, type, side * (large ? 1.96f : 1.98f), y);
    }

    static void Put(StringBuilder s, int type, int subtype, float x, float y) =>
        s.Append(',').Append(type).Append('/').Append(subtype).Append('/').Append(Num(x)).Append('/').Append(Num(Grid(y)));

    /// <summary>The editor's 0.04 grid, so a generated stage looks the same after the editor has touched it.</summary>
    static float Grid(float v) => MathF.Round(v * 25f) / 25f;
    static float Lerp(float a, float b, float t) => a + (b - a) * t;
    static string Num(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
