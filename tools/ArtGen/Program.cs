/*
 * Draws the game's pictures and writes them to disk as sprite lists, icons, contact sheets, theme
 * showcases and a docs page. Theme pictures are made once up front and reused by previews, sprite
 * lists and showcases. The lists are all collected before the loop that writes them, and that loop
 * fills sheetNames, which the docs page needs at the end.
 */
using Vornak.ArtGen;
using Vornak.Tools;

// Regenerates every sprite list under content/Sprites and the pictures under docs/art. Deterministic: no clock, seeded noise.
string root = RepoRoot.Find();
string content = Path.Combine(root, "content");
string docs = Path.Combine(root, "docs", "art");
// Also creates docs/art, because CreateDirectory makes missing parents.
Directory.CreateDirectory(Path.Combine(docs, "themes"));

var themes = Themes.all;
// The arrays share one type, so two swapped arguments would still compile. They are later read by
// t.id, so a theme's id must equal its position in Themes.all.
var ts = new ThemeSprites(
    themes.Select(WallArt.Wall).ToArray(),
    themes.Select(BackgroundArt.Gradient).ToArray(),
    themes.Select(BackgroundArt.Far).ToArray(),
    themes.Select(BackgroundArt.Near).ToArray(),
    themes.Select(BackgroundArt.Scenery).ToArray(),
    themes.Select(BackgroundArt.Sky).ToArray());

SpriteList PerTheme(string path, Func<Theme, Img> pic, double pivotY = 0.5)
{
    var list = new SpriteList(path);
    // Removes spaces from the theme name: id 3 named "Two Words" gives "theme3_TwoWords".
    foreach (var t in themes) list.Add($"theme{t.id}_{string.Concat(t.name.Split(' '))}", pic(t), 0.5, pivotY);
    return list;
}

var chars = CharacterLists.Characters();
var spikes = HazardArt.List("Sprites/spikes", lightThemes: false);
var spikesLight = HazardArt.List("Sprites/spikesLight", lightThemes: true);
var pickups = PickupArt.List();

var previews = PerTheme("Sprites/themePreviews", t =>
{
    // Characters are found at twice their number, so theme 11 uses chars[212] and the others
    // chars[0].
    var shot = new ThemeScene(t, ts).Place(chars[2 * (t.id == 11 ? 106 : 0)], -1.98, 2).img.Downscale(2);
    // Framed after the downscale, so the frame is not shrunk with the picture.
    shot.Frame(0, 0, shot.w, shot.h, Col.Hex("1c1426"));
    return shot;
});

var tutorial = PopupArt.Tutorial();
var lists = new List<SpriteList>
{
    chars,
    CharacterLists.TopFx(),
    CharacterLists.MoveFx(),
    InterfaceArt.Presents(),
    previews,
    PerTheme("Sprites/walls", t => ts.walls[t.id]),
    PerTheme("Sprites/conveyor", WallArt.Conveyor),
    PerTheme("Sprites/bgGradient", t => ts.gradient[t.id]),
    PerTheme("Sprites/bgScrollF", t => ts.near[t.id]),
    PerTheme("Sprites/bgScrollB", t => ts.far[t.id]),
    PerTheme("Sprites/bgSky", t => ts.sky[t.id]),
    PerTheme("Sprites/bgScenery", t => ts.scenery[t.id]),
    spikes,
    spikesLight,
    pickups,
    InterfaceArt.Locks(),
    InterfaceArt.StageButtons(),
    StageArt.List(),
    TitleArt.List(),
    InterfaceArt.Ui(),
    EffectArt.Particles(),
    EffectArt.Effects(),
    new SpriteList("Sprites/PopupImgs/gems").Add("gems", PopupArt.Gems()),
};
// Gives each tutorial page its own list, and must run before the writing loop.
for (int i = 0; i < tutorial.Length; i++) lists.Add(new SpriteList($"Sprites/PopupImgs/tutorial{i}").Add($"tutorial{i}", tutorial[i]));

var icon = AppIcon.Make(themes[0], ts.walls[0], chars[0], PickupArt.Gem(16));
icon.Save(Path.Combine(content, "icon.png"));
File.WriteAllBytes(Path.Combine(root, "app", "vornak.ico"), AppIcon.Ico(icon));

var sheetNames = new List<(string path, string file, int count)>();
foreach (var list in lists)
{
    list.Write(content);
    // Cuts the prefix without checking it, so list paths must start with "Sprites/".
    // "Sprites/PopupImgs/gems" becomes "PopupImgs_gems.png".
    string file = list.path["Sprites/".Length..].Replace('/', '_') + ".png";
    ContactSheet.Make(list).Save(Path.Combine(docs, file));
    sheetNames.Add((list.path, file, list.entries.Count));
    Console.WriteLine($"{list.path}: {list.entries.Count} sprites");
}

// Indexed by theme id; the twelve entries match the six by two grid below, so another theme needs
// both extended.
var showcaseChars = new[] { 0, 3, 8, 14, 20, 61, 24, 30, 16, 44, 12, 106 };
var overview = new Img(6 * (ThemeScene.W + 4) + 4, 2 * (ThemeScene.H + 4) + 4);
overview.Fill(Col.Hex("24202e"));
foreach (var t in themes)
{
    var shot = ThemeScene.Showcase(t, ts, t.light ? spikesLight : spikes, pickups, chars, showcaseChars[t.id]);
    shot.Scaled(4).Save(Path.Combine(docs, "themes", $"theme{t.id}.png"));
    // Six themes to a row: theme 7 goes to column 1, row 1. The unscaled shot is used here, while
    // its own file is four times larger.
    overview.Blit(shot, 4 + t.id % 6 * (ThemeScene.W + 4), 4 + t.id / 6 * (ThemeScene.H + 4));
}
overview.Save(Path.Combine(docs, "themes", "all.png"));

DocsPage.Write(Path.Combine(docs, "README.md"), sheetNames, themes);
Console.WriteLine($"wrote {lists.Count} sprite lists to {content}/Sprites and pictures to {docs}");
