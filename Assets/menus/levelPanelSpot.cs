using System.Numerics;
using Vornak.Platform;

namespace Vornak.Game;

/// <summary>
/// Where the level panel sits: at the bottom edge, or at the top edge on the menus whose bottom row is
/// taken (the run's result screens keep their offers there).
/// </summary>
public sealed class levelPanelSpot : Behaviour
{
    public UIRect panel;
    public List<int> topMenus = new();
    public Vector2 bottomPosition = new(0f, 95f);
    public Vector2 topPosition = new(0f, -50f);

    gameController gameCon;
    int placedFor = int.MinValue;

    public override void OnStart() => gameCon = Find("GameController").GetComponent<gameController>();

    public override void OnFrame()
    {
        int menu = gameCon.menu;
        if (menu == placedFor) return;
        placedFor = menu;
        bool top = topMenus.Contains(menu);
        var anchor = new Vector2(0.5f, top ? 1f : 0f);
        panel.anchorMin = anchor;
        panel.anchorMax = anchor;
        panel.anchoredPosition = top ? topPosition : bottomPosition;
    }
}
