/*
 * Drives the sharing of a result and the opening of web links through a started scene, then checks
 * the traces they leave: the clipboard, the pictures folder, the engine's log and the popup
 * fields. The share tests write a small screenshot into the cache folder themselves, because
 * sharing works from that file and reports that there is nothing to share without it. The link
 * tests put their own opener into the engine before calling the controller, so no real browser
 * starts. Clipboard checks begin by storing a known word, which shows whether the call replaced it
 * or left it alone.
 */
using Vornak.Game;
using Vornak.Platform;

namespace Vornak.Tests.Game;

/// <summary>Stands in for the desktop's browser, which a test must not start: it keeps what it was asked to open.</summary>
sealed class RecordingOpener : IWebOpener
{
    public readonly List<string> opened = new();
    /// <summary>
    /// Returning true reports the address as opened, so the caller takes its success path. Repeats
    /// are kept in order, which lets a test compare the whole list and catch a second opening.
    /// </summary>
    public bool Open(string url) { opened.Add(url); return true; }
    public bool hasBrowser => true;
}

public class ShareTests
{
    /// <summary>
    /// Scores 0 and 1 get the teasing ending and 2 the plain one. The mode part appears once the
    /// difficulty is 2 or more or the game mode is not 0, and difficulties 0 and 1 add no word of
    /// their own: (10, 1, 3) gives "on fog mode", while (57, 2, 1) gives "on Hard conveyor mode".
    /// </summary>
    [Theory]
    // score, difficulty, game mode, the text
    [InlineData(1, 0, 0, "I scored 1 in Vornak... Surely you can do better than me?")]
    [InlineData(0, 1, 0, "I scored 0 in Vornak... Surely you can do better than me?")]
    [InlineData(2, 1, 0, "I scored 2 in Vornak! What can you score?")]
    [InlineData(57, 2, 1, "I scored 57 on Hard conveyor mode in Vornak! What can you score?")]
    [InlineData(10, 1, 3, "I scored 10 on fog mode in Vornak! What can you score?")]
    [InlineData(300, 3, 0, "I scored 300 on Expert mode in Vornak! What can you score?")]
    [InlineData(1, 0, 2, "I scored 1 on darkness mode in Vornak... Surely you can do better than me?")]
    public void TheBoastNamesTheModeOnlyWhenItIsNotTheEasiest(int score, int difficulty, int mode, string text)
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        gc.difficulty = difficulty;
        gc.gamemode = mode;
        Assert.Equal(text, gc.shareText(score));
    }

    /// <summary>
    /// The name and folder must match what socialShare looks for; with another name the tests would
    /// end in the "nothing to share" case.
    /// </summary>
    static string Screenshot(TestWorld w) => Path.Combine(w.engine.files.temporaryCachePath, "screenshot.png");

    static void PutScreenshot(TestWorld w, byte shade)
    {
        Directory.CreateDirectory(w.engine.files.temporaryCachePath);
        // 4 wide, 3 high and 3 bytes a pixel make 36 bytes, all of one shade. A buffer of another
        // length would not fit the size given to the image.
        var pixels = Enumerable.Repeat(shade, 4 * 3 * 3).ToArray();
        new RgbImage(4, 3, pixels).SavePng(Screenshot(w));
    }

    static (TestWorld w, gameController gc) AfterARun(int score, int difficulty, int mode)
    {
        var (w, gc) = SceneFixture.Started();
        gc.difficulty = difficulty;
        gc.gamemode = mode;
        // The score is handed over only as this label's text, so the 57 expected in the boast has
        // to be read back from the menu.
        w.engine.Find("gameOverMenu/score").GetComponent<UIText>().text = score.ToString();
        gc.setMenu(5);
        w.Frames(20);
        return (w, gc);
    }

    [Fact]
    public void SharingCopiesThePictureAndPutsTheBoastOnTheClipboard()
    {
        var (w, gc) = AfterARun(57, 2, 1);
        using var _ = w;
        PutScreenshot(w, 200);
        w.engine.clipboard.SetText("before");

        gc.socialShare();

        var copies = Directory.GetFiles(w.engine.files.picturesPath, "Vornak *.png");
        var copy = Assert.Single(copies);
        // Comparing bytes, not just the file's presence, shows that the copy is complete and
        // unchanged.
        Assert.Equal(File.ReadAllBytes(Screenshot(w)), File.ReadAllBytes(copy));
        // The time is written with dots, which Windows allows in file names where it forbids
        // colons. The name is only as fine as one second, which is why the second share below can
        // meet a name already taken.
        Assert.Matches(@"^Vornak \d{4}-\d\d-\d\d \d\d\.\d\d\.\d\d\.png$", Path.GetFileName(copy));
        Assert.Equal("I scored 57 on Hard conveyor mode in Vornak! What can you score? " + gc.webPage, w.engine.clipboard.GetText());
        Assert.StartsWith("https://", gc.webPage);
        // Contains on a list of lines wants one whole line equal to this text, so the full path of
        // the copy must end it.
        Assert.Contains("[info] Share result: Completed, selected app: " + copy, w.engine.log.lines);
        Assert.Equal(gc.shareSavedTitle, gc.popupTitle);
        Assert.Contains(copy, gc.popupMessage);
        // Without this, an empty title in the scene would let the title comparison above pass on
        // two empty strings.
        Assert.NotEqual("", gc.shareSavedTitle);

        // A second share within the same second keeps the first copy.
        gc.closePopup();
        gc.socialShare();
        // A count of two shows that the second share took a free name; overwriting the first copy
        // would leave one file.
        Assert.Equal(2, Directory.GetFiles(w.engine.files.picturesPath, "Vornak *.png").Length);
    }

    [Fact]
    public void WithoutAPictureNothingIsSharedAndThePlayerIsTold()
    {
        var (w, gc) = AfterARun(12, 0, 0);
        using var _ = w;
        w.engine.clipboard.SetText("kept");

        gc.socialShare();

        Assert.Contains("[info] No screenshot could be found.", w.engine.log.lines);
        Assert.Equal("kept", w.engine.clipboard.GetText());
        var pictures = w.engine.files.picturesPath;
        // Directory.GetFiles throws when the folder does not exist, so existence is tested first.
        // Both a missing folder and an empty one count as nothing shared.
        Assert.True(!Directory.Exists(pictures) || Directory.GetFiles(pictures, "*.png").Length == 0);
        Assert.Equal(gc.shareNothingTitle, gc.popupTitle);
        Assert.NotEqual("", gc.shareNothingTitle);
    }

    [Fact]
    public void APicturesFolderThatCannotBeMadeFailsOpenly()
    {
        // This world lends only its folder and its resources. The engine under test is built below
        // with its own pictures path, so the log and clipboard must be read from that engine and
        // not from w.
        var w = new TestWorld();
        using var _ = w;
        // A file where the folder should be: the copy cannot be written.
        var blocked = Path.Combine(w.dir, "blocked");
        File.WriteAllText(blocked, "");
        // A folder cannot be made beneath a plain file, whatever rights the user has, so this
        // fails even for an administrator, where a read-only folder might not.
        var setup = GameSetup.InFolder(w.dir, Path.Combine(blocked, "pics"));
        setup.resources = w.engine.resources;
        var engine = GameFactory.Make(setup);
        var files = engine.files;
        for (int i = 0; i < 3; i++) engine.Frame(1f / 60f);
        var gc = GameFactory.Controller(engine);
        gc.setMenu(5);
        Directory.CreateDirectory(files.temporaryCachePath);
        // The screenshot itself is valid (2 × 2 × 3 = 12 bytes), so the failure can only come from
        // writing the copy and not from a missing picture.
        new RgbImage(2, 2, new byte[12]).SavePng(Path.Combine(files.temporaryCachePath, "screenshot.png"));
        engine.clipboard.SetText("kept");

        gc.socialShare();

        Assert.Contains(engine.log.lines, l => l.StartsWith("[info] Share result: Failed", StringComparison.Ordinal));
        Assert.Equal("kept", engine.clipboard.GetText());
        Assert.Equal(gc.shareFailedTitle, gc.popupTitle);
    }

    [Theory]
    [InlineData("Canvas/uiArea/gameOverMenu/share", 5)]
    [InlineData("Canvas/uiArea/challengeMidLvlMenu/share", 13)]
    public void BothResultMenusHaveAShareControl(string control, int menu)
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        PutScreenshot(w, 90);
        gc.setMenu(menu);
        w.Frames(30);
        var button = w.engine.Find(control).GetComponent<UIButton>();
        // The handlers are called directly below, which passes by the pointer and the interactable
        // test. This line is therefore what shows that a player could use the button in that menu.
        Assert.True(UISystem.IsInteractable(button));
        foreach (var h in button.onClick) HandlerBinder.Call(h);
        Assert.Single(Directory.GetFiles(w.engine.files.picturesPath, "Vornak *.png"));
    }

    [Theory]
    [InlineData("https://vornak.example/", true)]
    [InlineData("http://vornak.example/news?a=1&b=2", true)]
    [InlineData("HTTPS://VORNAK.EXAMPLE/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://vornak.example/", false)]
    [InlineData("mailto:someone@vornak.example", false)]
    [InlineData("https://vornak.example/a b", false)]
    [InlineData(" https://vornak.example/", false)]
    [InlineData("https://vornak.example/\nhttps://elsewhere.example/", false)]
    [InlineData("https://vornak.example/\t", false)]
    [InlineData("https://vornak.example/\u0000", false)]
    [InlineData("https://vornak.example/\u00a0", false)]
    [InlineData("vornak.example", false)]
    [InlineData("/home/player/page.html", false)]
    [InlineData("https://", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OnlyPlainWebAddressesAreOpened(string url, bool opens)
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        var opener = new RecordingOpener();
        w.engine.webOpener = opener;

        gc.openWebLink(url);

        // The address must arrive exactly as given: the row in capitals is accepted and is not
        // turned into lower case.
        if (opens) Assert.Equal(new[] { url }, opener.opened);
        else
        {
            Assert.Empty(opener.opened);
            Assert.Contains(w.engine.log.lines, l => l.StartsWith("[warn] web link refused", StringComparison.Ordinal));
            // The refused address is logged, and a line break inside it must not split the entry
            // or forge another one. Only the row with a line feed gives this check work; for the
            // others the condition is false on every line, and null is ruled out first.
            Assert.DoesNotContain(w.engine.log.lines, l => url != null && url.Contains('\n') && l.Contains('\n'));
        }
    }

    [Fact]
    public void TheDesktopOpenerGetsTheAddressAsOneArgument()
    {
        // The probe is a shell script that needs Unix file modes, so on Windows the test passes
        // without checking anything.
        if (OperatingSystem.IsWindows()) return;
        var w = new TestWorld();
        using var _ = w;
        var record = Path.Combine(w.dir, "args.txt");
        var probe = Path.Combine(w.dir, "probe.sh");
        // The script writes the number of arguments it got and then the first one, each on its own
        // line. An address split at a special character would change the count or cut the second
        // line short.
        File.WriteAllText(probe, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$1\" > '{record}'\n");
        File.SetUnixFileMode(probe, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // Shell syntax in the address must reach the opener as plain text.
        const string url = "https://vornak.example/?a=1&b=$(touch${IFS}x);c=`id`|d";
        // Null means not refused. The address rule lets these characters through, so keeping them
        // literal is left to the opener.
        Assert.Null(gameController.webLinkRefusal(url));

        Assert.True(new SystemWebOpener(w.engine.log, probe).Open(url));

        // The probe runs on its own; wait (up to 10 s on a busy machine) until it has written both lines.
        string[] lines = Array.Empty<string>();
        for (int i = 0; i < 1000 && lines.Length < 2; i++)
        {
            Thread.Sleep(10);
            // The file may exist while it is still empty or being written. A failed or short read
            // leaves fewer than two lines, and the loop tries again.
            try { lines = File.Exists(record) ? File.ReadAllLines(record) : lines; } catch (IOException) { }
        }
        Assert.Equal(new[] { "1", url }, lines);
        Assert.False(File.Exists(Path.Combine(w.dir, "x")));
    }

    [Fact]
    public void AMissingOpenerIsLoggedAndThePlayerGetsTheAddress()
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        // A path inside the test's own folder that nothing creates, so starting the program fails
        // on any machine.
        w.engine.webOpener = new SystemWebOpener(w.engine.log, Path.Combine(w.dir, "no-such-opener"));
        w.engine.clipboard.SetText("before");

        gc.openWebLink("https://vornak.example/news");

        Assert.Contains(w.engine.log.lines, l => l.StartsWith("[error] cannot open https://vornak.example/news", StringComparison.Ordinal));
        Assert.Equal("https://vornak.example/news", w.engine.clipboard.GetText());
        Assert.Equal(gc.linkFailedTitle, gc.popupTitle);
        Assert.Contains("https://vornak.example/news", gc.popupMessage);
        Assert.NotEqual("", gc.linkFailedTitle);
    }

    [Fact]
    public void AHostWithoutABrowserOnlyLogsTheLink()
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        w.engine.clipboard.SetText("before");
        gc.openWebLink("https://vornak.example/news");
        // The scene's own opener stays in place here. Having no browser is logged as information,
        // and unlike a failed start it leaves the clipboard and popupType as they were.
        Assert.Contains("[info] web link not opened (this host has no browser): https://vornak.example/news", w.engine.log.lines);
        Assert.Equal("before", w.engine.clipboard.GetText());
        Assert.Equal(0, gc.popupType);
    }

    [Fact]
    public void TheSceneSendsTheCataloguedAddresses()
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        var settings = File.ReadAllLines(Path.Combine(w.engine.resources.contentRoot, "Catalogue", "settings.txt"));
        // Single throws if the key is missing or given twice. The limit of 2 cuts at the first
        // equals sign only, so an address with a query keeps its own: k = "a=b" gives "a=b",
        // quotes included.
        string Value(string key) => settings.Single(l => l.StartsWith(key + " =", StringComparison.Ordinal)).Split('=', 2)[1].Trim();
        Assert.Equal(Value("webPage"), "\"" + gc.webPage + "\"");
        // Rebuilds the list as the settings file writes it, quoted and parted by a comma and a
        // space, so a change of spacing in the file also fails here.
        Assert.Equal(Value("socialLinks"), "[" + string.Join(", ", gc.socialLinks.Select(l => "\"" + l + "\"")) + "]");

        var opener = new RecordingOpener();
        w.engine.webOpener = opener;
        var link = w.engine.Find("Canvas/uiArea/mainMenu/linkButton");
        // Calling the handlers works on a hidden object too, so visibility has to be checked on
        // its own.
        Assert.True(link.activeInHierarchy);
        foreach (var h in link.GetComponent<UIButton>().onClick) HandlerBinder.Call(h);
        Assert.Equal(new[] { gc.webPage }, opener.opened);
    }
}
