using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using Vornak.Game;
using Vornak.Platform;

namespace Vornak.Tests;

/// <summary>
/// The arrows between the layers, read from the built assemblies: the compiler already refuses a
/// backend call from the game, and this holds the line if a project file ever opens it again.
/// </summary>
public class LayerTests
{
    const string platform = "Vornak.Platform", game = "Vornak.Assets", app = "vornak", tools = "Vornak.Tools";
    static readonly string[] backends = { "Raylib-cs", "Aether.Physics2D" };

    static readonly Dictionary<string, Assembly> layers = new()
    {
        [platform] = typeof(Engine).Assembly,
        [game] = typeof(gameController).Assembly,
        [app] = typeof(Vornak.App.Program).Assembly,
        [tools] = typeof(Vornak.Tools.RepoRoot).Assembly,
    };

    /// <summary>Who may name whom among the house's own assemblies and the engine's backends.</summary>
    public static TheoryData<string, string[]> Arrows => new()
    {
        { platform, backends },
        { game, new[] { platform } },
        { app, new[] { game, platform } },
        // What the tools share stands beside the game, not on it: no layer reaches it, and it reaches none.
        { tools, new string[0] },
    };

    static string[] Named(string layer) =>
        layers[layer].GetReferencedAssemblies().Select(a => a.Name).ToArray();

    [Theory]
    [MemberData(nameof(Arrows))]
    public void A_layer_names_only_what_lies_below_it(string layer, string[] allowed)
    {
        var watched = layers.Keys.Concat(backends).ToHashSet();
        var wrong = Named(layer).Where(watched.Contains).Except(allowed).ToArray();
        Assert.True(wrong.Length == 0, $"{layer} references {string.Join(", ", wrong)}; it may reach only {string.Join(", ", allowed)}");
    }

    [Fact]
    public void The_names_watched_are_the_assemblies_built()
    {
        // A misspelt name would make every arrow above hold trivially.
        foreach (var (name, asm) in layers) Assert.Equal(name, asm.GetName().Name);
        Assert.Equal(backends.Order(), Named(platform).Intersect(backends).Order());
    }

    [Fact]
    public void The_engine_spells_no_name_of_the_game()
    {
        // What the game tells the engine it passes in; a name written into platform/ would be the engine knowing the game.
        using var w = new TestWorld();
        w.LoadGame();
        var engineTypes = layers[platform].GetTypes().Select(t => t.Name).ToHashSet();
        var gameNames = w.engine.rootObjects.Select(o => o.name)
            .Concat(layers[game].GetTypes().Where(t => typeof(Component).IsAssignableFrom(t)).Select(t => t.Name))
            .Where(n => !engineTypes.Contains(n) && !n.EndsWith("(Clone)"))
            .Except(InputState.KeyNames)   // the keys' names are the engine's own ("tab" is also a behaviour)
            .ToHashSet();
        Assert.Contains("GameController", gameNames);

        var spelt = StringsIn(layers[platform]).Where(gameNames.Contains).Distinct().ToArray();
        Assert.True(spelt.Length == 0, $"platform/ spells the game's names {string.Join(", ", spelt)}");
    }

    static IEnumerable<string> StringsIn(Assembly asm)
    {
        using var pe = new PEReader(File.OpenRead(asm.Location));
        var md = pe.GetMetadataReader();
        var all = new List<string>();
        for (var h = MetadataTokens.UserStringHandle(1); !h.IsNil; h = md.GetNextHandle(h)) all.Add(md.GetUserString(h));
        return all;
    }
}
