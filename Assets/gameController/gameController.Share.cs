using System.Collections;
using System.Globalization;
using System.Text;
using Vornak.Platform;

namespace Vornak.Game;

// The picture of the last death, sharing it on a desktop, web links and the characters a visit unlocks.
public sealed partial class gameController
{
    /// <summary>The game's page, sent along with a shared picture.</summary>
    public string webPage = "";
    // What the player reads after sharing; the scene's texts, "%" marks the folder.
    public string shareSavedTitle = "", shareSavedMessage = "";
    public string shareNothingTitle = "", shareNothingMessage = "";
    public string shareFailedTitle = "", shareFailedMessage = "";
    public string linkFailedTitle = "", linkFailedMessage = "";

    const string screenshotFile = "screenshot.png";
    /// <summary>A share's encoding per frame: about a third of a millisecond, less than a save's write; a 540 × 960 screen in four frames.</summary>
    public const int encodePixelsPerFrame = 131072;

    string screenshotPath => Path.Combine(files.temporaryCachePath, screenshotFile);

    // The last death's picture, not yet in the file: most deaths are never shared, so it is encoded
    // when a share needs it, or when the game closes so the picture outlives the launch.
    ScreenShot unwrittenShot;
    bool shareWriting;

    public void setSocialScreenshot(float delay)
    {
        // A replay's game shares nothing: its fall is the player's picture already.
        if (!watching) StartSequence(takeScreenshot(delay));
    }

    IEnumerator takeScreenshot(float delay)
    {
        float t0 = time.unscaledTime;
        while (time.unscaledTime < t0 + delay) yield return null;

        yield return WaitEndOfFrame.Instance;
        ScreenShot shot = null;
        ScreenCapture.Take(engine, s => shot = s);

        // The capture arrives as the frame is shown; the picture is the player's once the run's overlay is gone.
        do yield return null; while (menu == Menus.InRun);
        if (shot == null)
        {
            log.Error("the screen capture returned no picture; the screenshot is not written");
            yield break;
        }
        unwrittenShot = shot;

        sharePreview.sprite = themePreviews[theme];
        sharePreviewChar.sprite = charSprites[2 * character + 1];
    }

    /// <summary>Puts the last death's picture into the file at once, if it is not there yet (closing, reloading).</summary>
    void writeUnwrittenShot()
    {
        var shot = unwrittenShot;
        unwrittenShot = null;
        if (shot == null) return;
        var encoder = shotEncoder(shot);
        encoder.Step(int.MaxValue);
        writeWhole(screenshotPath, encoder.result);
    }

    // A shared screenshot is a few dozen kilobytes either way; the cheap filter and level cost a tenth of the best ones.
    static PngRowEncoder shotEncoder(ScreenShot shot) =>
        new(shot.Develop(), System.IO.Compression.CompressionLevel.Fastest, PngFilters.Up);

    // A whole screen's encoding takes longer than a save's write: a slice of rows each frame keeps the game smooth.
    // The picture stays unwritten until the file holds it, so closing the game meanwhile still writes it.
    IEnumerator writeThenShare()
    {
        shareWriting = true;
        var shot = unwrittenShot;
        var encoder = shotEncoder(shot);
        int rowsPerFrame = Math.Max(1, encodePixelsPerFrame / shot.Develop().width);
        while (!encoder.Step(rowsPerFrame)) yield return null;
        // A later death's picture, if one came meanwhile, stays unwritten for the next need.
        if (unwrittenShot == shot) unwrittenShot = null;
        writeWhole(screenshotPath, encoder.result);
        shareWriting = false;
        shareWritten();
    }

    // A half-written picture never replaces a good one: write beside it, then swap.
    bool writeWhole(string path, byte[] bytes)
    {
        string part = path + ".part";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path));
            File.WriteAllBytes(part, bytes);
            File.Move(part, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"the screenshot could not be written to '{path}': {e.Message}");
            try { File.Delete(part); } catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    /// <summary>
    /// A desktop has no share sheet: the picture is copied where the player keeps pictures and the
    /// boasting text with the game's page goes on the clipboard, ready to paste beside it.
    /// </summary>
    public void socialShare()
    {
        if (shareWriting) return;
        if (unwrittenShot != null) { StartSequence(writeThenShare()); return; }
        shareWritten();
    }

    void shareWritten()
    {
        if (!File.Exists(screenshotPath))
        {
            log.Info("No screenshot could be found.");
            showPopup(PopupKinds.Info, shareNothingTitle, shareNothingMessage, ConfirmActions.None, 0, true);
            return;
        }

        int s = int.Parse(gameOverScore.text, NumberStyles.Integer, CultureInfo.InvariantCulture);
        string text = shareText(s);

        string folder = files.picturesPath;
        string copy;
        try
        {
            Directory.CreateDirectory(folder);
            copy = freePictureName(folder, DateTime.Now);
            File.Copy(screenshotPath, copy);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"the screenshot could not be copied into '{folder}': {e.Message}");
            log.Info("Share result: Failed, selected app: " + folder);
            showPopup(PopupKinds.Info, shareFailedTitle, FillTemplate(shareFailedMessage, folder), ConfirmActions.None, 0, true);
            return;
        }

        clipboard.SetText(text + " " + webPage);
        log.Info("Share result: Completed, selected app: " + copy);
        string replay = copyReplayBeside(copy);
        showPopup(PopupKinds.Info, shareSavedTitle, FillTemplate(shareSavedMessage, copy) + (replay != null ? FillTemplate(shareReplayMessage, replay) : ""),
            ConfirmActions.None, 0, true);
    }

    /// <summary>The boasting text for a score of the last run's difficulty and game mode.</summary>
    public string shareText(int s)
    {
        string phrase;
        if (gamemode == GameModes.Classic)
            phrase = difficulty >= Difficulties.Hard ? " on " + difficultyNames[difficulty] + " mode" : "";
        else if (difficulty >= Difficulties.Hard)
            phrase = " on " + difficultyNames[difficulty] + " " + gamemodeNames[gamemode].ToLowerInvariant() + " mode";
        else
            phrase = " on " + gamemodeNames[gamemode].ToLowerInvariant() + " mode";

        string ending = s >= 2 ? "I scored % in Vornak! What can you score?".Split('%')[1]
            : " in Vornak... Surely you can do better than me?";
        return "I scored " + Decimal(s) + phrase + ending;
    }

    // "Vornak 2026-12-24 03.15.00.png", with " (2)" and on when shares come within a second.
    static string freePictureName(string folder, DateTime when)
    {
        string stem = "Vornak " + when.ToString("yyyy-MM-dd HH.mm.ss", CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, stem + ".png");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, stem + " (" + Decimal(n) + ").png");
        return path;
    }

    /// <summary>Opens a web page in the desktop's browser; anything but a plain http or https address is refused.</summary>
    public void openWebLink(string url)
    {
        var refusal = webLinkRefusal(url);
        if (refusal != null)
        {
            log.Warn($"web link refused ({refusal}): {printable(url)}");
            return;
        }
        var opener = engine.webOpener;
        if (opener.Open(url) || !opener.hasBrowser) return;
        // The desktop could not show it: hand the player the address instead of doing nothing.
        clipboard.SetText(url);
        showPopup(PopupKinds.Info, linkFailedTitle, FillTemplate(linkFailedMessage, url), ConfirmActions.None, 0, true);
    }

    /// <summary>Why an address may not be opened, or null when it may.</summary>
    public static string webLinkRefusal(string url)
    {
        if (string.IsNullOrEmpty(url)) return "empty";
        foreach (char c in url)
            if (char.IsControl(c) || char.IsWhiteSpace(c)) return "spaces or control characters";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return "not an address";
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return "not http or https";
        if (string.IsNullOrEmpty(uri.Host)) return "no host";
        return null;
    }

    static string printable(string s)
    {
        if (s == null) return "(none)";
        var sb = new StringBuilder(s.Length);
        foreach (char c in s)
            if (char.IsControl(c)) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        return sb.ToString();
    }

    /// <summary>Opens the social page of a character priced −(k + 1) and grants the character when the player comes back.</summary>
    public IEnumerator socialUnlock(int price)
    {
        bool opened = false;
        while (focused)
        {
            if (!opened)
            {
                opened = true;
                openWebLink(socialLinks[-price - 1]);
            }
            yield return null;
        }
        while (!focused) yield return null;

        int c = popupConfirmID;
        showAchievement(c);
        if (!unlockedChars.Contains(c)) unlockedChars.Add(c);
        character = c;
        TextOf("charName").text = "Using: " + charNames[c];
        saveData();
    }
}
