/*
 * Checks the game's text tables, picker catalogue and settings by reading the real files from the
 * content folder. Text files become arrays through Read and Split, catalogue rows become button
 * records, and settings become a dictionary of single values or lists. The tests then compare
 * these with one another and with rule tables kept here, which say how a character or theme is
 * obtained and which entries carry values. An id doubles as a position in the tables, so the order
 * of entries matters as much as their content. A change to an unlock rule, an id or a template has
 * to be made both in the content and in the tables here.
 */
using System.Text.RegularExpressions;

namespace Vornak.Tests.Content;

/// <summary>
/// The text tables and the picker catalogue are hand-written and indexed by id, so a line added or
/// lost shifts every entry after it. These checks read the real files and hold them against the
/// unlock rules and against each other.
/// </summary>
public class TextTableTests
{
    /// <summary>
    /// Character ids run from 0 to 107, and the name table, the task table and the picker must all
    /// have this many entries.
    /// </summary>
    const int CharacterCount = 108;

    /// <summary>
    /// Positions here are the difficulty and mode numbers used in CharacterRules, so 2 means "Hard"
    /// or "Darkness" depending on the column. Reordering either array changes what the rules
    /// demand.
    /// </summary>
    static readonly string[] Difficulties = { "Easy", "Normal", "Hard", "Expert" };
    static readonly string[] Modes = { "Classic", "Conveyor", "Darkness", "Fog" };

    // Owned from the start, given by the title logo, given by the presents.
    static readonly int[] StartCharacters = { 0, 62, 63, 64, 65, 67, 68 };
    /// <summary>
    /// These and the present characters must be marked secret in the catalogue, and no other
    /// character may be.
    /// </summary>
    static readonly int[] TitleLogoCharacters = { 55, 56, 69 };
    static readonly int[] PresentCharacters = { 106 };
    static readonly int[] StartThemes = { 0, 1 };
    /// <summary>
    /// Together with the start themes these must have type 0 in the catalogue. A theme in neither
    /// list nor in PresentThemes is expected to be sold for gems.
    /// </summary>
    static readonly int[] RuleThemes = { 2, 3, 4, 5, 6, 7 };
    static readonly int[] PresentThemes = { 11 };

    public static readonly string[] TableNames =
    {
        "charUnlockTasks", "charNames", "titleText", "powerUpNames", "secretMessages", "messageText",
        "achievementMsgs", "themeNames", "themeUnlockTasks", "challengePackNames", "difficultyNames",
        "gamemodeNames", "stages",
    };

    public static TheoryData<string> Tables => new(TableNames);

    [Theory]
    [MemberData(nameof(Tables))]
    public void TableFileSplitsIntoCleanEntries(string table)
    {
        var text = File.ReadAllText(TablePath(table));
        // Looks at the raw text because Split cuts a piece at its carriage return and would hide
        // it.
        Assert.DoesNotContain('\r', text);
        Assert.False(text.EndsWith('\n'), $"{table}: a final line feed adds an empty entry");
        var entries = Split(text);
        for (var i = 0; i < entries.Length; i++)
            Assert.False(entries[i].Length == 0, $"{table}[{i}] is empty");
    }

    /// <summary>
    /// Equal bounds demand an exact count; int.MaxValue leaves the table free to grow. A minimum of
    /// 39 covers indices 0 to 38.
    /// </summary>
    [Theory]
    [InlineData("charNames", CharacterCount, CharacterCount)]
    [InlineData("charUnlockTasks", CharacterCount, CharacterCount)]
    [InlineData("titleText", 19, int.MaxValue)]
    [InlineData("messageText", 39, int.MaxValue)]
    [InlineData("powerUpNames", 3, int.MaxValue)]
    [InlineData("achievementMsgs", 7, int.MaxValue)]
    [InlineData("secretMessages", 2, int.MaxValue)]
    [InlineData("challengePackNames", 3, 3)]
    [InlineData("difficultyNames", 4, 4)]
    [InlineData("gamemodeNames", 4, 4)]
    public void TableHasAnEntryForEveryIndexUsed(string table, int min, int max)
    {
        var n = Read(table).Length;
        Assert.InRange(n, min, max);
    }

    [Fact]
    public void ThemeTablesCoverEveryThemeButton()
    {
        var themes = ThemeButtons();
        // Requires the ids to be 0, 1, 2 and so on in file order, so a gap, a duplicate or a
        // swapped pair fails here.
        Assert.Equal(Enumerable.Range(0, themes.Count), themes.Select(t => t.id));
        // The highest present theme is 11, so at least 12 buttons are needed to reach it.
        Assert.True(themes.Count > PresentThemes.Max(), "a theme the presents give has no button");
        Assert.Equal(themes.Count, Read("themeNames").Length);
        Assert.Equal(themes.Count, Read("themeUnlockTasks").Length);
    }

    [Fact]
    public void NamesAreDistinctAndShort()
    {
        foreach (var table in new[] { "charNames", "themeNames", "challengePackNames" })
        {
            var names = Read(table);
            Assert.Equal(names.Length, names.Distinct().Count());
            Assert.All(names, n => Assert.InRange(n.Length, 1, 16));
        }
        Assert.All(Read("charUnlockTasks").Concat(Read("themeUnlockTasks")), t => Assert.InRange(t.Length, 1, 60));
    }

    [Fact]
    public void ModeAndDifficultyNamesMatchTheNamesTheGameAppends()
    {
        Assert.Equal(Difficulties, Read("difficultyNames"));
        // Entry 0 is ours to name; 1 to 3 must equal the names the run settlement lists as new.
        Assert.Equal(Modes[1..], Read("gamemodeNames")[1..]);
    }

    // ---- picker catalogue ----

    [Fact]
    public void EveryCharacterHasOneButtonInIdOrder()
    {
        // CharacterTaskStatesItsRule takes a button by position with the id as index, which holds
        // only while this order does.
        Assert.Equal(Enumerable.Range(0, CharacterCount), CharacterButtons().Select(b => b.id));
    }

    [Fact]
    public void ShopTaskExactlyForCharactersBoughtWithGems()
    {
        var tasks = Read("charUnlockTasks");
        foreach (var b in CharacterButtons())
        {
            // A negative price marks a social character, which is buyable but not paid for in gems
            // and so must not have the task "Shop". A buyable character priced 0 counts as bought
            // and then fails the range from 1 to 500.
            var bought = b.buyable && b.price >= 0;
            Assert.True(bought == (tasks[b.id] == "Shop"), $"character {b.id}: bought={bought}, task \"{tasks[b.id]}\"");
            if (bought) Assert.InRange(b.price, 1, 500);
        }
    }

    [Fact]
    public void EveryCharacterHasExactlyOneWayIn()
    {
        // The first cell of a rule row is the character id. Ids such as 55 and 106 appear both in
        // the lists and in the rules; the set merges them.
        var given = StartCharacters.Concat(TitleLogoCharacters).Concat(PresentCharacters)
            .Concat(CharacterRules.Select(r => (int)r[0])).ToHashSet();
        var secret = TitleLogoCharacters.Concat(PresentCharacters).ToHashSet();
        foreach (var b in CharacterButtons())
        {
            // A character nothing else gives can only come from its button.
            Assert.True(b.buyable != given.Contains(b.id), $"character {b.id}: buyable={b.buyable}");
            // Compared for equality, so a secret flag that is missing fails just like one that is
            // set without cause.
            Assert.True(b.secret == secret.Contains(b.id), $"character {b.id}: secret={b.secret}");
            // Keeps negative prices off characters that cannot be bought, since the social check
            // looks at buyable ones alone.
            if (!b.buyable) Assert.Equal(0, b.price);
        }
    }

    [Fact]
    public void SocialCharactersEachHaveALink()
    {
        // A price of -k refers to link number k. Prices -2, -1, -3 become 1, 2, 3 and pass, while
        // -1, -3 leaves a gap and -1, -1 a duplicate, and both fail the comparison with 1 to n.
        var social = CharacterButtons().Where(b => b.buyable && b.price < 0).Select(b => -b.price).OrderBy(k => k).ToList();
        Assert.NotEmpty(social);
        Assert.Equal(Enumerable.Range(1, social.Count), social);
        var links = Settings()["socialLinks"].list;
        // Spare links are allowed; a social character without one is not.
        Assert.True(links.Count >= social.Count, $"{social.Count} social characters, {links.Count} links");
        Assert.All(links.Append(Settings()["webPage"].text), l => Assert.StartsWith("https://", l));
    }

    [Fact]
    public void ThemeTypesFollowTheirSource()
    {
        var tasks = Read("themeUnlockTasks");
        var byTask = StartThemes.Concat(RuleThemes).ToHashSet();
        foreach (var t in ThemeButtons())
        {
            // Type 2 comes from presents, 0 from the start or a rule, 1 from the shop: theme 11
            // gives 2, theme 3 gives 0 and theme 8 gives 1. Presents are tested first.
            var expected = PresentThemes.Contains(t.id) ? 2 : byTask.Contains(t.id) ? 0 : 1;
            Assert.True(expected == t.type, $"theme {t.id}: type {t.type}, expected {expected}");
            // Both this check and the next work in two directions: a shop theme needs a positive
            // price and the task "Shop", and a theme of another type may have neither.
            Assert.True((t.type == 1) == (t.price > 0), $"theme {t.id}: price {t.price} with type {t.type}");
            Assert.True((t.type == 1) == (tasks[t.id] == "Shop"), $"theme {t.id}: task \"{tasks[t.id]}\"");
        }
    }

    [Fact]
    public void SceneListsNameRealIds()
    {
        var settings = Settings();
        // Both settings must be written as bracketed lists, because list is null for a single
        // value, and int.Parse throws on an item that is not a whole number.
        var fx = settings["fxSkins"].list.Select(int.Parse).ToList();
        var light = settings["lightSpikeThemes"].list.Select(int.Parse).ToList();
        var themeCount = ThemeButtons().Count;
        Assert.NotEmpty(fx);
        Assert.Equal(fx.Count, fx.Distinct().Count());
        Assert.All(fx, id => Assert.InRange(id, 0, CharacterCount - 1));
        // Unlike the effect skins, this list may be empty.
        Assert.Equal(light.Count, light.Distinct().Count());
        Assert.All(light, id => Assert.InRange(id, 0, themeCount - 1));
    }

    // ---- unlock tasks against the unlock rules ----

    // id, level bound (0 = none), score, difficulty (-1 = any), mode (-1 = any), further words.
    // "char:N" stands for the name of character N, "pack:N" for the name of challenge pack N.
    public static readonly TheoryData<int, int, string, int, int, string[]> CharacterRules = new()
    {
        { 1, 0, "10", 0, -1, new string[0] }, { 3, 0, "10", 1, -1, new string[0] }, { 5, 0, "10", 2, -1, new string[0] },
        { 2, 0, "40", 0, -1, new string[0] }, { 4, 0, "40", 1, -1, new string[0] }, { 6, 0, "40", 2, -1, new string[0] },
        { 105, 0, "100", -1, -1, new[] { "char:56" } },
        { 107, 0, "80", -1, 1, new[] { "char:56" } },
        { 82, 12, "150", 2, 3, new string[0] }, { 84, 12, "300", 3, -1, new string[0] },
        { 80, 11, "70", 3, 3, new string[0] }, { 77, 10, "300", -1, -1, new string[0] },
        { 79, 10, "30", 3, 2, new string[0] }, { 75, 9, "150", 3, -1, new string[0] },
        { 72, 8, "60", 1, 3, new string[0] }, { 73, 8, "50", 2, 3, new string[0] }, { 74, 8, "60", 3, 1, new string[0] },
        { 70, 7, "60", 0, 3, new string[0] }, { 57, 6, "50", 3, -1, new string[0] }, { 58, 6, "80", 2, 1, new string[0] },
        { 59, 6, "30", -1, -1, new[] { "hop" } }, { 61, 6, "150", 2, -1, new string[0] },
        { 28, 5, "80", 2, 1, new string[0] }, { 29, 5, "80", 1, 2, new string[0] }, { 26, 5, "120", -1, 1, new string[0] },
        { 21, 4, "50", 0, 2, new string[0] }, { 22, 4, "40", 1, 2, new string[0] }, { 23, 4, "30", 2, 2, new string[0] },
        { 24, 4, "80", 1, 1, new string[0] },
        { 15, 3, "80", 1, -1, new string[0] }, { 16, 3, "80", 2, -1, new string[0] }, { 17, 3, "150", -1, -1, new string[0] },
        { 11, 2, "30", 0, 1, new string[0] }, { 12, 2, "30", 1, 1, new string[0] }, { 13, 2, "30", 2, 1, new string[0] },
        { 14, 2, "15", -1, -1, new[] { "hop" } },
        { 7, 0, null, -1, -1, new[] { "2", "orbs" } }, { 8, 0, null, -1, -1, new[] { "4", "in a row" } },
        { 81, 11, null, -1, -1, new[] { "6", "orbs" } }, { 78, 10, null, -1, -1, new[] { "35", "hop", "100" } },
        { 71, 7, null, -1, -1, new[] { "5", "orbs" } }, { 60, 6, null, -1, -1, new[] { "20", "hop", "50" } },
        { 25, 5, null, -1, -1, new[] { "4", "orbs" } }, { 19, 3, null, -1, -1, new[] { "8", "in a row" } },
        { 18, 3, null, -1, -1, new[] { "3", "orbs" } },
        { 10, 2, null, -1, -1, new string[0] }, { 20, 4, null, -1, -1, new string[0] },
        { 83, 12, null, -1, -1, new[] { "750", "games" } }, { 76, 9, null, -1, -1, new[] { "400", "games" } },
        { 27, 5, null, -1, -1, new[] { "150", "games" } }, { 66, 0, null, -1, -1, new[] { "3", "games" } },
        { 9, 0, null, -1, -1, new[] { "15", "games" } },
        { 100, 0, null, -1, -1, new[] { "8", "pack:0" } }, { 101, 0, null, -1, -1, new[] { "8", "pack:1" } },
        { 102, 0, null, -1, -1, new[] { "8", "pack:2" } }, { 103, 0, null, -1, -1, new[] { "20", "stages" } },
        { 104, 0, null, -1, -1, new[] { "48", "stages" } },
        { 55, 0, null, -1, -1, new[] { "8", "title" } }, { 56, 0, null, -1, -1, new[] { "8", "title" } },
        { 69, 0, null, -1, -1, new[] { "100", "title" } },
        { 106, 0, null, -1, -1, new[] { "6th", "present" } },
    };

    [Theory]
    [MemberData(nameof(CharacterRules))]
    public void CharacterTaskStatesItsRule(int id, int level, string score, int difficulty, int mode, string[] words)
    {
        var task = Read("charUnlockTasks")[id];
        AssertTaskStatesRule($"character {id}", task, level, score, difficulty, mode, words);
        // The level lock must lift by the time the rule can be met.
        var button = CharacterButtons()[id];
        // A rule without a level bound still allows a lock of 1, hence the Math.Max. Character 82
        // may be locked up to level 12, character 1 up to level 1.
        Assert.True(button.requiredLevel <= Math.Max(level, 1), $"character {id}: level lock {button.requiredLevel}, rule level {level}");
    }

    public static readonly TheoryData<int, int, string, string[]> ThemeRules = new()
    {
        { 2, 3, null, new string[0] },
        { 3, 0, "200", new string[0] },
        { 4, 5, null, new string[0] },
        { 5, 0, null, new[] { "16", "pack:0" } },
        { 6, 0, null, new[] { "16", "pack:1" } },
        { 7, 0, null, new[] { "16", "pack:2" } },
        { 11, 0, null, new[] { "12th", "present" } },
    };

    [Theory]
    [MemberData(nameof(ThemeRules))]
    public void ThemeTaskStatesItsRule(int id, int level, string score, string[] words)
    {
        // The two -1 arguments mean no difficulty and no mode, so a theme's task may not name any
        // of the eight.
        AssertTaskStatesRule($"theme {id}", Read("themeUnlockTasks")[id], level, score, -1, -1, words);
    }

    /// <summary>
    /// Collects the fragments a task must contain, then the names it must not. Character 82 has
    /// level 12, score "150", difficulty 2 and mode 3, so its task needs "level 12", "150", "Hard"
    /// and "Fog" and may not contain the other three difficulties or modes. A level of 0, a null
    /// score or a -1 adds no requirement.
    /// </summary>
    static void AssertTaskStatesRule(string what, string task, int level, string score, int difficulty, int mode, string[] words)
    {
        var required = new List<string>(words.Select(Resolve));
        if (level > 0) required.Add("level " + level);
        if (score != null) required.Add(score);
        if (difficulty >= 0) required.Add(Difficulties[difficulty]);
        if (mode >= 0) required.Add(Modes[mode]);
        foreach (var fragment in required)
            Assert.True(ContainsWord(task, fragment), $"{what}: \"{task}\" lacks \"{fragment}\"");

        // Naming a difficulty or mode the rule does not ask for would send the player the wrong way.
        var forbidden = Difficulties.Where((_, i) => i != difficulty).Concat(Modes.Where((_, i) => i != mode));
        // With -1 no index is equal, so all four names of that group are forbidden.
        foreach (var name in forbidden)
            Assert.False(ContainsWord(task, name), $"{what}: \"{task}\" names \"{name}\"");
    }

    /// <summary>
    /// Looks names up in the tables at run time, so renaming a character or pack also requires its
    /// new name in the tasks that mention it. The prefixes are five characters long: "pack:1"
    /// becomes entry 1 of challengePackNames.
    /// </summary>
    static string Resolve(string word) =>
        word.StartsWith("char:") ? Read("charNames")[int.Parse(word[5..])]
        : word.StartsWith("pack:") ? Read("challengePackNames")[int.Parse(word[5..])]
        : word;

    /// <summary>
    /// Finds the fragment only where no word character touches it, so "10" is not found in "100",
    /// nor "level 1" in "level 12". Lookarounds are used instead of \b because \b would fail beside
    /// a fragment that starts or ends with punctuation. Case matters.
    /// </summary>
    static bool ContainsWord(string text, string fragment) =>
        Regex.IsMatch(text, @"(?<!\w)" + Regex.Escape(fragment) + @"(?!\w)");

    // ---- templates ----

    // Entries split at "%" with values between the pieces; the count is the number of values.
    public static readonly TheoryData<string, int, int> Templates = new()
    {
        { "messageText", 8, 1 },   // too few gems: cost
        { "messageText", 10, 1 },  // shield offer: cost
        { "messageText", 12, 1 },  // level boost offer: cost
        { "messageText", 14, 2 },  // buy character: name, price
        { "messageText", 15, 2 },  // character task: task, name
        { "messageText", 16, 1 },  // level lock: level
        { "messageText", 17, 2 },  // buy theme: name, price
        { "messageText", 18, 2 },  // theme task: task, name
        { "messageText", 19, 1 },  // Expert lock: level
        { "messageText", 20, 1 },  // mode lock: level
        { "messageText", 23, 1 },  // social unlock: task
        { "messageText", 24, 2 },  // character too dear: price, name
        { "messageText", 25, 2 },  // theme too dear: price, name
        { "messageText", 30, 2 },  // double gems: n, 2n
        { "messageText", 39, 1 },  // progress repaired: the copy's name
        { "messageText", 40, 1 },  // progress set aside: the old file's name
    };

    [Theory]
    [MemberData(nameof(Templates))]
    public void TemplateHasAMarkPerValue(string table, int index, int values)
    {
        var entry = Read(table)[index];
        // One mark more or less would change the number of pieces: two values need two marks,
        // which split the entry into three pieces.
        Assert.Equal(values, entry.Count(c => c == '%'));
    }

    [Theory]
    [InlineData("titleText")]
    [InlineData("messageText")]
    [InlineData("secretMessages")]
    [InlineData("achievementMsgs")]
    public void PlainEntriesCarryNoMarkup(string table)
    {
        // Keyed by table and index together, so a mark allowed in messageText[10] is still stray
        // in titleText[10].
        var templates = Templates.Select(t => ((string)t[0], (int)t[1])).ToHashSet();
        var entries = Read(table);
        for (var i = 0; i < entries.Length; i++)
        {
            if (!templates.Contains((table, i)))
                Assert.False(entries[i].Contains('%'), $"{table}[{i}] holds a stray \"%\"");
            // "img/" would turn the dialog's message into a picture name.
            Assert.False(entries[i].Contains("img/"), $"{table}[{i}] holds \"img/\"");
        }
    }

    [Fact]
    public void DoubleGemsOfferHasAWordToMakeSingular()
    {
        // For one gem the piece between the two numbers has "gems" turned into "gem".
        var pieces = Read("messageText")[30].Split('%');
        // Piece 1 lies between the first and the second mark, where the word has to stand; "gems"
        // before or after both numbers does not count.
        Assert.Contains("gems", pieces[1]);
    }

    [Fact]
    public void SecretMessagesCycleThroughAll()
    {
        // A later message equal to the first would send the walk back to the start early.
        var messages = Read("secretMessages");
        // Stricter than a comparison with the first message alone: no two messages may be equal.
        Assert.Equal(messages.Length, messages.Distinct().Count());
    }

    [Fact]
    public void SplittingFollowsTheGamesRule()
    {
        // A final line feed leaves an empty last entry, which is why
        // TableFileSplitsIntoCleanEntries rejects one in the files.
        Assert.Equal(new[] { "a", "b", "" }, Split("a\r\nb\r\n"));
        // A lone carriage return does not start a new entry; the rest of the piece is dropped.
        // Spaces around the text are kept.
        Assert.Equal(new[] { " x " }, Split(" x \ry"));
    }

    // ---- reading ----

    static string contentRoot;

    /// <summary>
    /// Walks up from the folder of the test binaries until a parent holds content/README.md, then
    /// remembers the result for later calls. Moving or renaming that README makes the tests here
    /// that read content files throw.
    /// </summary>
    static string ContentRoot()
    {
        if (contentRoot != null) return contentRoot;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "README.md")))
                return contentRoot = Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("no content/README.md above " + AppContext.BaseDirectory);
    }

    static string TablePath(string table) => Path.Combine(ContentRoot(), "Text", table + ".txt");

    /// <summary>
    /// Reads the file anew on each call, with no cache.
    /// </summary>
    static string[] Read(string table) => Split(File.ReadAllText(TablePath(table)));

    // The game's own split: at every line feed, each piece cut at its first carriage return.
    static string[] Split(string text) =>
        text.Split('\n').Select(p => p.IndexOf('\r') is var cr and >= 0 ? p[..cr] : p).ToArray();

    /// <summary>
    /// Yields the whitespace-separated fields of a row, skipping blank lines and those starting
    /// with "#". The null separator means any whitespace, and empty pieces are dropped, so columns
    /// may be aligned with several spaces or tabs.
    /// </summary>
    static IEnumerable<string[]> CatalogueRows(string file) =>
        File.ReadAllLines(Path.Combine(ContentRoot(), "Catalogue", file))
            .Where(l => l.Trim().Length > 0 && !l.TrimStart().StartsWith('#'))
            .Select(l => l.Split((char[])null, StringSplitOptions.RemoveEmptyEntries));

    /// <summary>
    /// Columns of characters.txt in file order. The price is in gems when positive, and when
    /// negative it is the number of a social link with its sign turned.
    /// </summary>
    record CharacterButton(int id, int requiredLevel, bool buyable, int price, bool secret);

    record ThemeButton(int id, int price, int type);

    static List<CharacterButton> CharacterButtons() =>
        CatalogueRows("characters.txt").Select(f =>
        {
            // Checked before parsing, so an extra column fails too instead of being ignored. The
            // ToList at the end makes these checks run inside this call.
            Assert.Equal(5, f.Length);
            return new CharacterButton(int.Parse(f[0]), int.Parse(f[1]), Bool(f[2]), int.Parse(f[3]), Bool(f[4]));
        }).ToList();

    static List<ThemeButton> ThemeButtons() =>
        CatalogueRows("themes.txt").Select(f =>
        {
            Assert.Equal(3, f.Length);
            return new ThemeButton(int.Parse(f[0]), int.Parse(f[1]), int.Parse(f[2]));
        }).ToList();

    /// <summary>
    /// Accepts the two lower-case words alone; "True" or "1" throws, so a misplaced column is not
    /// read as false.
    /// </summary>
    static bool Bool(string s) => s switch
    {
        "true" => true,
        "false" => false,
        _ => throw new FormatException($"\"{s}\" is not true or false"),
    };

    /// <summary>
    /// One of the two is set and the other is null: list for a bracketed value, text for anything
    /// else.
    /// </summary>
    record SettingValue(string text, List<string> list);

    static Dictionary<string, SettingValue> Settings()
    {
        var result = new Dictionary<string, SettingValue>();
        foreach (var line in File.ReadAllLines(Path.Combine(ContentRoot(), "Catalogue", "settings.txt")))
        {
            if (line.Trim().Length == 0 || line.TrimStart().StartsWith('#')) continue;
            // Splits at the first "=", so a value such as a link may contain more of them.
            // Requiring a position above 0 rejects both a line without the sign (-1) and one with
            // nothing before it (0).
            var eq = line.IndexOf('=');
            Assert.True(eq > 0, $"settings line without \"=\": {line}");
            var key = line[..eq].Trim();
            var value = line[(eq + 1)..].Trim();
            if (value.StartsWith('[') && value.EndsWith(']'))
            {
                // Commas are split before quotes are removed, so an item cannot contain a comma
                // even inside quotes. "[]" gives an empty list, and a trailing comma adds no item.
                var items = value[1..^1].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
                    .Select(Unquote).ToList();
                // Add throws on a key that is already there, so a setting written twice fails
                // instead of the later line winning.
                result.Add(key, new SettingValue(null, items));
            }
            else result.Add(key, new SettingValue(Unquote(value), null));
        }
        return result;
    }

    /// <summary>
    /// Removes one pair of enclosing quotes and leaves other text as it is. The length check keeps
    /// a single quote mark from being taken as both its own start and end.
    /// </summary>
    static string Unquote(string s) => s.Length >= 2 && s[0] == '"' && s[^1] == '"' ? s[1..^1] : s;
}
