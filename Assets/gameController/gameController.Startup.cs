using System.Collections;
using Vornak.Platform;

namespace Vornak.Game;

public sealed partial class gameController
{
    /// <summary>Splits content table <paramref name="id"/> into its entries, one per line; nothing is trimmed.</summary>
    public string[] textToArray(int id) => SplitEntries(textFiles[id].text);

    /// <summary>Line n of the text is entry n; a line ends at its first carriage return.</summary>
    public static string[] SplitEntries(string text)
    {
        var pieces = text.Split('\n');
        for (int i = 0; i < pieces.Length; i++)
        {
            int cr = pieces[i].IndexOf('\r');
            if (cr >= 0) pieces[i] = pieces[i].Substring(0, cr);
        }
        return pieces;
    }

    public override void OnCreate()
    {
        playerScr = Find("player").GetComponent<playerController>();
        stageScr = Find("StageController").GetComponent<stageGen>();
        unlocker = Find("unlocker")?.GetComponent<unlock>();
        findResultLabels();

        charUnlockTasks = textToArray(0);
        charNames = textToArray(1);
        titleText = textToArray(2);
        powerUpNames = textToArray(3);
        secretMessages = textToArray(4);
        messageText = textToArray(5);
        achievementMsgs = textToArray(6);
        themeNames = textToArray(7);
        themeUnlockTasks = textToArray(8);
        challengePackNames = textToArray(9);
        difficultyNames = textToArray(10);
        gamemodeNames = textToArray(11);
        stageScr.stages = textToArray(12);

        charSprites = resources.LoadSprites("Sprites/char");
        presentSprites = resources.LoadSprites("Sprites/presents");

        loadData();
        MigrateCharacterList();
        if (engine.desktop.problem != null) tellStorage(storageNotice.desktopReset);
        showVolumes();
        loadBindings();

        if (Difficulties.isOpenAt(Difficulties.Expert, playerLevel)) insaneText.SetActive(true);
        if (secretPhase == 0 && unlockedChars.Contains(55)) secretPhase = 1;
        time.targetFrameRate = 300;
        setTheme(theme);
        updateChallengeMenuText();

        themePreviews = resources.LoadSprites("Sprites/themePreviews");
        secretHighScoreText.text = "Top: " + secretHighScore.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // A control that does nothing when pressed is not shown: the web link waits for its handler (openWebLink).
        linkButton.SetActive(linkButton.GetComponent<UIButton>()?.onClick.Count > 0);
        StartSequence(waitToFade());
        foreach (var b in debugButtons) b.SetActive(false);
        setCamZoom(false, false);
        // Last, so that a broken set file, logged from here, leaves the rest of the start-up done.
        readSpikeSets();
        versionTxt.text = "Version " + engine.version;
        lastScreenWidth = screen.width;
        lastScreenHeight = screen.height;
    }

    static readonly int[] firstFreeChars = { 62, 63, 64, 65 }, secondFreeChars = { 67, 68 };

    /// <summary>Characters every player owns; older saves lack them. Only appends, so it is safe to repeat.</summary>
    void MigrateCharacterList()
    {
        if (!unlockedChars.Contains(62)) AddMissing(firstFreeChars);
        if (!unlockedChars.Contains(67)) AddMissing(secondFreeChars);
    }

    // A list from a transfer code may hold some of a group already; each id is owned once.
    void AddMissing(int[] ids)
    {
        foreach (int id in ids)
            if (!unlockedChars.Contains(id)) unlockedChars.Add(id);
    }

    /// <summary>Holds the black cover for half a second of real time, then fades it out.</summary>
    public IEnumerator waitToFade()
    {
        float t = time.unscaledTime;
        yield return null;
        while (time.unscaledTime < t + 0.5f) yield return null;
        blackFadeAni.Play("blackFadeOut");
    }
}
