/*
 * Runs the title logo from the menu number that OnFrame copies from the game controller: the main
 * menu rocks it by formula, the logo game leaves position and turn to the physics step, and other
 * menus shrink it to nothing. titleTap starts the game by making the body Dynamic; later taps go
 * to bounce, and the physics step reports barrier hits to OnCollisionContact. setBounces keeps the
 * count and the best score, and resetTitle makes the body Static, which stops the flight.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Vornak.Platform;

namespace Vornak.Game;

/// <summary>
/// The title logo on "title": it grows in and rocks on the main menu; tapped, it becomes the hidden logo
/// game (menu 7), a falling body that each tap kicks up while the next note of its tune plays.
/// </summary>
public sealed partial class titleAnimate : Behaviour
{
    public UIRect rect;
    public AudioSource titleAudio;
    public AudioSource bounceAudio;
    public PhysicsBody rigbod;
    /// <summary>
    /// Phase of the rocking in radians, not a clock; it hides the inherited time, so the engine's
    /// clock is read as base.time.
    /// </summary>
    public new float time;
    public float size;
    public int menu;
    public int bounces;
    public int[] pitches = { 0, 2, 4, 5, 7, 9, 11, 12 };
    public float fps = 1f;
    public gameController gameCon;
    public bool logoReady;
    public bool isNewHighscore;

    /// <summary>The logo's own collider, used only in the logo game.</summary>
    public BoxCollider logoCollider;

    UIGroup group;
    Canvas canvas;
    unlock unlocker;
    float lastSeen;
    const float fullSize = 6f;

    public override void OnStart()
    {
        gameCon = Find("GameController").GetComponent<gameController>();
        // Found here, not at a bounce: a search walks the whole scene.
        unlocker = Find("unlocker").GetComponent<unlock>();
        group = gameObject.parent.GetComponent<UIGroup>();
        canvas = gameObject.GetComponentInParent<Canvas>();
        updateLogoResolutionStuff();
        StartSequence(ready());
    }

    IEnumerator ready()
    {
        float start = base.time.unscaledTime;
        while (base.time.unscaledTime < start + 0.5f) yield return null;
        logoReady = true;
    }

    public void updateLogoResolutionStuff()
    {
        int w = screen.width, h = screen.height;
        // Gravity follows the shorter side of the screen: 640 wide in portrait or 1080 high in
        // landscape gives 150, a 720-high landscape screen 100.
        rigbod.gravityScale = w < h ? w / 640f * 150f : h / 1080f * 150f;
    }

    public void titleTap()
    {
        if (menu == Menus.TitleGame) bounce();
        else
        {
            gameCon.setMenu(Menus.TitleGame);
            rigbod.bodyType = BodyType.Dynamic;
            setBounces(0);
            isNewHighscore = false;
        }
        size = 2f;
        bounceAudio.volume = 1f;
        if (gameCon.settings[SettingIds.SoundEffects]) bounceAudio.Play();
    }

    void bounce()
    {
        // The kick scales with gravity: at a gravity scale of 100, k is 2/3 and the kick 200 by
        // about 667. It replaces the velocity, so a fast fall does not weaken it.
        float k = rigbod.gravityScale / 150f;
        rigbod.velocity = new Vector2(300f * k, 1000f * k);
        rigbod.angularVelocity = -180f;
        setBounces(bounces + 1);

        // setBounces has already counted this tap, so the first plays pitches[0]. Each step is a
        // semitone: the third tap has 4, about 1.26 times the base pitch. Taps after the eighth
        // play no note.
        if (bounces <= pitches.Length)
        {
            titleAudio.pitch = MathF.Pow(1.05946f, pitches[bounces - 1]);
            if (gameCon.settings[SettingIds.SoundEffects]) titleAudio.Play();
        }

        if (gameCon.secretPhase == 0 && bounces >= 8)
        {
            unlocker.unlockChar(55);
            unlocker.unlockChar(56);
            gameCon.secretPhase = 1;
        }
        if (bounces >= 100) unlocker.unlockChar(69);
    }

    void setBounces(int value)
    {
        bounces = value;
        if (gameCon.secretPhase > 0) gameCon.secretScoreText.text = Decimal(bounces);
        // Callers that set 0 rely on this test: 0 does not beat a best of 0 or more, so
        // isNewHighscore survives for them to save.
        if (gameCon.secretHighScore < value)
        {
            isNewHighscore = true;
            gameCon.secretHighScore = value;
            gameCon.secretHighScoreText.text = "Top: " + Decimal(bounces);
        }
    }

    static string Decimal(int n) => n.ToString(CultureInfo.InvariantCulture);

    public override void OnCollisionContact(Contact contact)
    {
        // The physics step stores the rebounded velocity before it reports, so this is the speed
        // after the bounce; 600 plays at half volume.
        int s = (int)rigbod.velocity.Length();
        if (contact.otherName == "bottomBarrier")
        {
            setBounces(0);
            if (isNewHighscore) saveBest();
        }
        if (s > 120 && s < 1800)
        {
            bounceAudio.volume = s / 1200f;
            if (gameCon.settings[SettingIds.SoundEffects]) bounceAudio.Play();
        }
    }

    void saveBest()
    {
        isNewHighscore = false;
        gameCon.saveData();
    }

    public void resetTitle()
    {
        rigbod.bodyType = BodyType.Static;
        rigbod.velocity = Vector2.Zero;
        rigbod.angularVelocity = 0f;
        gameObject.localScale = Vector3.Zero;
        gameObject.localEulerAngles = Vector3.Zero;
        rect.anchoredPosition = Vector2.Zero;
        time = 0f;
        size = 0f;
        setBounces(0);
        if (isNewHighscore) saveBest();
    }

    public override void OnFrame()
    {
        menu = gameCon.menu;
        float dt = base.time.deltaTime;
        if (dt > 0f) fps = 1f / dt;

        // Menus that hide the logo switch it off, so it misses their frames; back again, it grows in anew.
        float now = base.time.unscaledTime;
        if (now - lastSeen > 0.25f && menu == Menus.Main)
        {
            size = 0f;
            time = 0f;
        }
        lastSeen = now;

        // Until ready has waited its half second, the main menu takes the last branch and the logo
        // stays hidden.
        if (menu == Menus.Main && logoReady)
        {
            logoCollider.enabled = false;
            SetGroup(gameCon.popupType == PopupKinds.None, true);
            // Adds 1.5 a second at any steady frame rate: 0.03 at 50 fps, 0.06 at 25. The bob runs
            // at twice this phase, so the logo is lowest at both ends of its swing.
            time += 0.03f / (fps / 50f);
            gameObject.localEulerAngles = new Vector3(0f, 0f, 5f * MathF.Cos(time));
            rect.anchoredPosition = new Vector2(0f, -10f * MathF.Cos(2f * time));
        }
        else if (menu == Menus.TitleGame)
        {
            logoCollider.enabled = true;
            SetGroup(gameCon.popupType == PopupKinds.None, true);
        }
        else
        {
            logoCollider.enabled = false;
            SetGroup(false, false);
            gameObject.localScale = Vector3.Zero;
            rect.anchoredPosition = Vector2.Zero;
            time = 0f;
            size = 0f;
            return;
        }

        // At 60 fps this closes an eighth of the gap each frame: after a tap, 2 becomes 2.5.
        size += (fullSize - size) / (fps / 60f * 8f);
        gameObject.localScale = new Vector3(size, size, 0f);
    }

    void SetGroup(bool interactable, bool blocks)
    {
        group.interactable = interactable;
        group.blocksRaycasts = blocks;
    }
}
