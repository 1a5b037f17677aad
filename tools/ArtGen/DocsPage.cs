/*
 * Assembles the art guide as Markdown in one StringBuilder and writes it in a single call. The
 * size notes are fixed prose, while the light theme ids, effect skins, sheet table, theme table
 * and character table are read from the data at run time. A change to a picture's size therefore
 * has to be repeated in the prose by hand, whereas a new theme or character appears by itself.
 */
using System.Text;

namespace Vornak.ArtGen;

/// <summary>docs/art/README.md: what each list holds, the contact sheets and the theme pictures.</summary>
public static class DocsPage
{
    public static void Write(string file, List<(string path, string file, int count)> sheets, Theme[] themes)
    {
        var sb = new StringBuilder();
        sb.Append("# The game's pictures\n\n");
        sb.Append("Made by `tools/ArtGen` (regenerate with `dotnet run --project tools/ArtGen -c Release` from the repository root); ");
        sb.Append("every file here and under `content/Sprites` is its output, so edit the generator, not the pictures.\n\n");
        sb.Append("## Sizes the scene can rely on\n\n");
        // At ppu 100 a picture scaled by 4 shows 100 / 4 = 25 pixels per unit, the density used
        // elsewhere.
        sb.Append("- 25 art pixels per world unit everywhere. Lists drawn on objects of scale 4 (`Sprites/char`, `Sprites/charTopFX`, `Sprites/charMoveFX`, `Sprites/pickups`) say `ppu 100` so that, scaled by 4, they keep that density.\n");
        sb.Append("- Characters: 16 × 16, facing right, the back against the left wall; entry 2·id is the wall pose, 2·id + 1 the jump pose.\n");
        // The period is the height over the density: 48 / 25 = 1.92. The same sum gives 35 / 25 =
        // 1.4 and 284 / 25 = 11.36 in the next entry.
        sb.Append("- Walls: 44 × 48 (one 1.92-unit period), drawn for the left wall with the climbing face on the right edge; the right wall shows it mirrored. At x = ±3.12 the face is at ±2.24, where a character at ±1.98 touches it.\n");
        sb.Append("- Conveyor: 44 × 35 (one 1.4-unit period). Scrolling layers `bgScrollF` and `bgScrollB`: 160 × 284 (one 11.36-unit period), seamless both ways, meant to be tiled.\n");
        // The cover is size / 25 * scale: 8 / 25 * 78 = 24.96 and 126 / 25 * 2 = 10.08.
        sb.Append("- `bgGradient`: 8 × 126; with the background's scale (78, 2) it covers 24.96 × 10.08 units. `bgScenery`: 200 × 216, centre 4.3 units above the bottom edge, seamless sideways.\n");
        // The saw's half width is 14 / 25 = 0.56, and 1.68 + 0.56 = 2.24 is the wall face.
        sb.Append("- Spikes, by sprite number: small wall spike 13 × 8 and large 14 × 16 (spikes stacked 0.32 and 0.64 apart touch), centre spikes 16 × 8 and 20 × 16, saw blade 28 × 28 (reaches the wall face from x = ±1.68), missiles 10 × 24 nose up. `spikesLight` is the dark set for the light themes (" +
                  string.Join(", ", Themes.LightIds) + ").\n");
        sb.Append("- Effect skins (`fxSkins`): characters " + string.Join(", ", CharacterRoster.fxSkins) + ", in that order in `charTopFX` (two each, 24 × 24) and `charMoveFX` (one each, 32 × 32), all centred on the character.\n");
        sb.Append("- Characters that look secret or special: 55 and 56 (the title game; 56 is translucent and fades), 69 and 106 (glowing), 105 and 107 (spectral, earned while playing 56), 100 to 104 (challenge trophies).\n");
        sb.Append("- `effects`: `darkTop` and `darkBottom` are black, opaque at their far edge and clear toward the character's band (pivots on that clear edge); `darkHole` is a black square with a soft round hole; `softCircle` is a white disc for masks; `fogLayer` is fog below a soft wavy edge; `fogSilhouette` a dark soft blob.\n");
        sb.Append("- Theme names in the table below are the generator's; the text tables may name them otherwise.\n");
        sb.Append("- Nine-slice borders are in the atlas of `ui` and `stageButtons`; the dialog box's top border holds its title band.\n\n");
        sb.Append("## Contact sheets (3×, index under each picture)\n\n| list | pictures | sheet |\n|---|---|---|\n");
        // The file name serves as link text and target, so it must be relative to the folder of
        // the page.
        foreach (var (path, f, count) in sheets) sb.Append($"| `{path}` | {count} | [{f}]({f}) |\n");
        sb.Append("\n## Themes as a run shows them\n\n| id | theme | light | picture |\n|---|---|---|---|\n");
        // The link is built from the id alone, so the theme pictures must be saved under this same
        // pattern.
        foreach (var t in themes) sb.Append($"| {t.id} | {t.name} | {(t.light ? "yes" : "")} | [theme{t.id}.png](themes/theme{t.id}.png) |\n");
        sb.Append("\n## Characters\n\n| id | looks like |\n|---|---|\n");
        foreach (var c in CharacterRoster.all) sb.Append($"| {c.id} | {c.Describe()} |\n");
        // Replaces an existing page and throws if its folder does not exist.
        File.WriteAllText(file, sb.ToString());
    }
}
