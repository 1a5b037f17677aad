using System.Numerics;
using Vornak.Platform;

namespace Vornak.Game;

/// <summary>
/// The developer's stage editor on menu 14: pick a kind, click the field to place it, drag to move,
/// right-click to remove, wheel or up/down to scroll the layout; the buttons copy, paste, clear and
/// play-test through the stage loader. Opened by the command line's --stage-editor.
/// </summary>
public sealed partial class stageEditor : Behaviour
{
    /// <summary>A kind on the palette: its entry type and subtype, and where on a row it may stand.</summary>
    public readonly record struct Kind(string name, int type, int subtype, float wallX);

    /// <summary>wallX: above 0 the kind stands on a wall at ±wallX; 0 the centre line; below 0 anywhere.</summary>
    public static readonly Kind[] kinds = SpikeKinds.all.Where(k => k.inPalette)
        .Select(k => new Kind(k.name, 0, k.id, k.standX))
        .Concat(new Kind[] { new("orb", 1, -1, -1f), new("gem", 2, -1, -1f), new("goal", 3, 0, 0f) })
        .ToArray();

    public const float grid = 0.04f, pickRadius = 0.45f, lowestView = -120f, highestPlace = 7f;

    public int selected;
    public float viewY;
    public UIText infoText;
    public List<UIImage> paletteImages = new();
    public SceneObject debugButton;
    public List<SceneObject> guides = new();
    gameController gameCon;
    stageGen stageScr;
    Camera cam;
    SceneObject dragging;
    bool wasInEditor, openedFromCommandLine;
    /// <summary>The layout as it was when the editor was left, put back on return.</summary>
    public string lastLayout;
    int shownCount = -1, shownSelected = -1, shownMode = -1, shownDiff = -1;
    float shownView = float.NaN;

    public override void OnStart()
    {
        gameCon = Find("GameController").GetComponent<gameController>();
        stageScr = Find("StageController").GetComponent<stageGen>();
        cam = engine.mainCamera;
    }

    public override void OnFrame()
    {
        if (!openedFromCommandLine && engine.developerOptions.Contains("stage-editor"))
        {
            openedFromCommandLine = true;
            open();
        }
        // The developer control sits where the editor's back control is; it shows on the other menus.
        if (openedFromCommandLine) debugButton?.SetActive(gameCon.menu != Menus.StageEditor && !gameCon.gameActive);

        bool inEditor = gameCon.menu == Menus.StageEditor && !gameCon.gameActive;
        if (!inEditor)
        {
            if (wasInEditor) leave();
            return;
        }
        if (!wasInEditor) enter();

        float scroll = input.scrollDelta * 1.5f;
        if (input.GetKey("up") || input.GetKey("w")) scroll += 0.25f;
        if (input.GetKey("down") || input.GetKey("s")) scroll -= 0.25f;
        if (scroll != 0f) setView(viewY + scroll);

        bool overUI = engine.ui != null && engine.ui.IsPointerOverUI();
        var p = input.pointerPosition;
        var world = cam.ScreenToWorldPoint(new Vector3(p.X, p.Y, 0));
        if (input.pointerDown && !overUI)
            dragging = pick(world) ?? place(kinds[selected], world);
        else if (dragging != null && input.touchCount > 0 && !input.pointerUp)
            dragging = move(dragging, world);
        if (input.pointerUp || input.touchCount == 0) dragging = null;

        if (input.secondaryDown && !overUI)
        {
            var hit = pick(world);
            if (hit != null)
            {
                if (hit == dragging) dragging = null;
                Destroy(hit);
            }
        }
        showInfo();
    }

    void enter()
    {
        wasInEditor = true;
        setView(viewY);
        if (lastLayout != null && stageScr.objCount() == 0) stageScr.loadStage(lastLayout);
    }

    void leave()
    {
        wasInEditor = false;
        dragging = null;
        // A play-test has already kept the layout, and its fresh copy stands beside the old one this frame.
        if (!gameCon.gameActive && stageScr.objCount() > 0) lastLayout = stageScr.layoutCode();
        var c = cam.transform.position;
        cam.transform.position = new Vector3(c.X, 0, c.Z);
        foreach (var g in guides) g.SetActive(false);
    }

    void setView(float y)
    {
        viewY = Math.Clamp(y, lowestView, 0f);
        var c = cam.transform.position;
        cam.transform.position = new Vector3(c.X, viewY, c.Z);
        foreach (var g in guides)
        {
            g.SetActive(viewY != 0f);
            g.position = new Vector3(g.position.X, viewY, 0);
        }
    }
}
