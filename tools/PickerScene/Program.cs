using System.Globalization;
using System.Text;
using Vornak.Tools;

// Writes content/Scene/pickers.scene, the character and theme pickers, from content/Catalogue and the
// name tables, so the buttons and the catalogue cannot drift apart. Run from the repository root:
//   dotnet run --project tools/PickerScene -c Release
var root = args.Length > 0 ? args[0] : RepoRoot.Find();
var content = Path.Combine(root, "content");
var chars = Rows(Path.Combine(content, "Catalogue", "characters.txt"));
var themes = Rows(Path.Combine(content, "Catalogue", "themes.txt"));
var themeNames = File.ReadAllText(Path.Combine(content, "Text", "themeNames.txt")).Split('\n');

const int perPage = 16, columns = 4;
int pages = (chars.Count + perPage - 1) / perPage;
if (pages > 10) throw new InvalidOperationException("a page number is one digit: at most ten pages");
float TabX(int page) => (page - (pages - 1) / 2f) * 90;

var s = new StringBuilder();
s.AppendLine("# made by tools/PickerScene from content/Catalogue; do not edit by hand");
s.AppendLine("# The character picker: its pages of buttons and the page tabs.");
const string charPanel = "Canvas/uiArea/charMenu/charPanel";
s.AppendLine($"extend {charPanel}");
for (int page = 0; page < pages; page++)
{
    string pagePath = $"{charPanel}/charPage0-{page}";
    s.AppendLine($"  object charPage0-{page}");
    s.AppendLine("    UIRect");
    s.AppendLine("      anchorMin = (0, 0)");
    s.AppendLine("      anchorMax = (1, 1)");
    s.AppendLine("      sizeDelta = (0, 0)");
    s.AppendLine("    UIGroup");
    s.AppendLine(page == 0 ? "      alpha = 1" : "      alpha = 0");
    s.AppendLine("    tab");
    s.AppendLine("      thisTabType = 0");
    s.AppendLine($"      page = {page}");
    s.AppendLine($"      pageTab = @{charPanel}/charTab{page}");
    // The page carries a bar under its own tab, so it shows only while this page is open.
    s.AppendLine("    object pageMarker");
    s.AppendLine("      UIRect");
    s.AppendLine($"        anchoredPosition = ({F(TabX(page))}, -428)");
    s.AppendLine("        sizeDelta = (60, 8)");
    s.AppendLine("      UIImage");
    s.AppendLine("        color = #ffe9a8");
    s.AppendLine("        raycastTarget = false");
    for (int slot = 0; slot < perPage; slot++)
    {
        int i = page * perPage + slot;
        if (i >= chars.Count) break;
        var r = chars[i];
        int id = Int(r[0]);
        float x = -225 + slot % columns * 150, y = 255 - slot / columns * 150;
        string p = $"{pagePath}/char{id}";
        s.AppendLine($"    object char{id}");
        s.AppendLine("      UIRect");
        s.AppendLine($"        anchoredPosition = ({F(x)}, {F(y)})");
        s.AppendLine("        sizeDelta = (140, 140)");
        s.AppendLine("      UIImage");
        s.AppendLine("        sprite = sprite:Sprites/ui:buttonBlue");
        s.AppendLine("        sliced = true");
        s.AppendLine("      UIButton");
        s.AppendLine($"        onClick = [@{p}:charButton.setChar]");
        s.AppendLine("      charButton");
        s.AppendLine($"        charImage = @{p}/picture");
        s.AppendLine($"        charLock = @{p}/lock");
        s.AppendLine($"        charPrice = @{p}/price");
        s.AppendLine($"        buttonID = {id}");
        s.AppendLine($"        requiredLevel = {Int(r[1])}");
        s.AppendLine($"        buyable = {r[2]}");
        s.AppendLine($"        price = {Int(r[3])}");
        s.AppendLine($"        secret = {r[4]}");
        s.AppendLine("      object picture");
        s.AppendLine("        UIRect");
        s.AppendLine("          anchoredPosition = (0, 10)");
        s.AppendLine("          sizeDelta = (88, 88)");
        s.AppendLine("        UIImage");
        s.AppendLine("          raycastTarget = false");
        s.AppendLine("          preserveAspect = true");
        s.AppendLine("      object lock");
        s.AppendLine("        UIRect");
        s.AppendLine("          anchoredPosition = (42, -40)");
        s.AppendLine("          sizeDelta = (48, 54)");
        s.AppendLine("        UIImage");
        s.AppendLine("          sprite = sprite:Sprites/charLock#0");
        s.AppendLine("          raycastTarget = false");
        s.AppendLine("      object price");
        s.AppendLine("        UIRect");
        s.AppendLine("          anchoredPosition = (-14, -48)");
        s.AppendLine("          sizeDelta = (100, 36)");
        s.AppendLine("        UIText");
        s.AppendLine("          text = \"\"");
        s.AppendLine("          fontSize = 28");
    }
}
for (int page = 0; page < pages; page++)
{
    float x = TabX(page);
    s.AppendLine($"  object charTab{page}");
    s.AppendLine("    UIRect");
    s.AppendLine($"      anchoredPosition = ({F(x)}, -375)");
    s.AppendLine("      sizeDelta = (80, 80)");
    s.AppendLine("    UIImage");
    s.AppendLine("      sprite = sprite:Sprites/ui:buttonBlue");
    s.AppendLine("      sliced = true");
    s.AppendLine("    UIButton");
    s.AppendLine($"      onClick = [@GameController:gameController.setTab(\"0,{page}\")]");
    s.AppendLine("    object label");
    s.AppendLine("      UIRect");
    s.AppendLine("        anchoredPosition = (0, 3)");
    s.AppendLine("        sizeDelta = (70, 70)");
    s.AppendLine("      UIText");
    s.AppendLine($"        text = \"{page + 1}\"");
    s.AppendLine("        fontSize = 40");
}

s.AppendLine();
s.AppendLine("# The theme picker: one button per theme, its preview, name, lock and price.");
const string themePanel = "Canvas/uiArea/themeMenu/themePanel";
s.AppendLine($"extend {themePanel}");
for (int i = 0; i < themes.Count; i++)
{
    var r = themes[i];
    int id = Int(r[0]);
    float x = -237 + i % 4 * 158, y = 215 - i / 4 * 265;
    string p = $"{themePanel}/theme{id}";
    s.AppendLine($"  object theme{id}");
    s.AppendLine("    UIRect");
    s.AppendLine($"      anchoredPosition = ({F(x)}, {F(y)})");
    s.AppendLine("      sizeDelta = (150, 255)");
    s.AppendLine("    UIImage");
    s.AppendLine("      sprite = sprite:Sprites/ui:buttonWhite");
    s.AppendLine("      sliced = true");
    s.AppendLine("    UIButton");
    s.AppendLine($"      onClick = [@{p}:themeButton.pressTheme]");
    s.AppendLine("    themeButton");
    s.AppendLine($"      themeID = {id}");
    s.AppendLine($"      price = {Int(r[1])}");
    s.AppendLine($"      type = {Int(r[2])}");
    s.AppendLine($"      priceTxt = @{p}/price");
    s.AppendLine($"      priceBack = @{p}/priceBack");
    s.AppendLine($"      lockIcon = @{p}/lock");
    s.AppendLine($"      secretImage = @{p}/cover");
    s.AppendLine("    object preview");
    s.AppendLine("      UIRect");
    s.AppendLine("        anchoredPosition = (0, 22)");
    s.AppendLine("        sizeDelta = (112, 198)");
    s.AppendLine("      UIImage");
    s.AppendLine($"        sprite = sprite:Sprites/themePreviews#{id}");
    s.AppendLine("        raycastTarget = false");
    s.AppendLine("    object cover");
    s.AppendLine("      UIRect");
    s.AppendLine("        anchoredPosition = (0, 22)");
    s.AppendLine("        sizeDelta = (112, 198)");
    s.AppendLine("      UIImage");
    s.AppendLine("        color = #1b1e2cf0");
    s.AppendLine("        raycastTarget = false");
    // Only a secret theme's button shows its cover, and only while the theme is locked.
    s.AppendLine("        enabled = false");
    s.AppendLine("    object lock");
    s.AppendLine("      UIRect");
    s.AppendLine("        anchoredPosition = (0, 40)");
    s.AppendLine("        sizeDelta = (64, 72)");
    s.AppendLine("      UIImage");
    s.AppendLine("        sprite = sprite:Sprites/charLock#0");
    s.AppendLine("        raycastTarget = false");
    s.AppendLine("    object priceBack");
    s.AppendLine("      UIRect");
    s.AppendLine("        anchoredPosition = (0, -30)");
    s.AppendLine("        sizeDelta = (92, 40)");
    s.AppendLine("      UIImage");
    s.AppendLine("        color = #1c1426c8");
    s.AppendLine("        raycastTarget = false");
    s.AppendLine("    object price");
    s.AppendLine("      UIRect");
    s.AppendLine("        anchoredPosition = (0, -30)");
    s.AppendLine("        sizeDelta = (120, 40)");
    s.AppendLine("      UIText");
    s.AppendLine("        text = \"\"");
    s.AppendLine("        fontSize = 32");
    s.AppendLine("    object name");
    s.AppendLine("      UIRect");
    s.AppendLine("        anchoredPosition = (0, -103)");
    s.AppendLine("        sizeDelta = (136, 44)");
    s.AppendLine("      UIText");
    s.AppendLine($"        text = \"{themeNames[id].TrimEnd('\r')}\"");
    s.AppendLine("        fontSize = 20");
    // Long names shrink to stay on the button's white foot rather than run over its edges.
    s.AppendLine("        bestFit = true");
    s.AppendLine("        minFontSize = 14");
    s.AppendLine("        wrap = false");
    s.AppendLine("        color = #1c1426");
    s.AppendLine("        outline = false");
}

var output = Path.Combine(content, "Scene", "pickers.scene");
File.WriteAllText(output, s.ToString());
Console.WriteLine($"{output}: {chars.Count} characters on {pages} pages, {themes.Count} themes");

static List<string[]> Rows(string file) =>
    File.ReadAllLines(file).Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#'))
        .Select(l => l.Split((char[])null, StringSplitOptions.RemoveEmptyEntries)).ToList();

static int Int(string s) => int.Parse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

static string F(float f) => f.ToString(CultureInfo.InvariantCulture);
