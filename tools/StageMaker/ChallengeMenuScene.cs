using System.Globalization;
using System.Text;

namespace Vornak.StageMaker;

/// <summary>
/// The challenge menu's three pages of sixteen stage buttons, written as a scene file. Each button
/// carries its stage number and one small gem per gem its first clear pays.
/// </summary>
public static class ChallengeMenuScene
{
    public const int Packs = 3, PerPack = 16;
    const string Panel = "Canvas/uiArea/challengeMenu/challengePanel";

    /// <summary>Gems paid for the first clear (the settlement's rule): the last stage of a pack pays more, later packs pay more.</summary>
    public static int Reward(int id) => id % PerPack == PerPack - 1 ? (id > 15 ? 5 : 3) : (id > 15 ? 2 : 1);

    public static string Write()
    {
        var s = new StringBuilder();
        s.Append("# Written by tools/StageMaker; edit the tool, not this file.\n");
        s.Append("# The challenge menu's pages: one per pack, each with its page number.\n\n");
        s.Append("extend ").Append(Panel).Append('\n');
        for (int pack = 0; pack < Packs; pack++)
        {
            string page = $"stages1-{pack}";
            s.Append($"  object {page}\n");
            s.Append("    UIRect\n      anchoredPosition = (0, -60)\n      sizeDelta = (620, 620)\n");
            bool shown = pack == 0;
            s.Append($"    UIGroup\n      alpha = {(shown ? 1 : 0)}\n      interactable = {Lower(shown)}\n      blocksRaycasts = {Lower(shown)}\n");
            s.Append($"    tab\n      thisTabType = 1\n      page = {pack}\n");
            for (int k = 0; k < PerPack; k++) Button(s, page, pack * PerPack + k, k);
        }
        return s.ToString();
    }

    static void Button(StringBuilder s, string page, int id, int k)
    {
        int col = k % 4, row = k / 4;
        int x = -225 + 150 * col, y = 225 - 150 * row;
        string path = $"@{Panel}/{page}/stage{id}";
        int gems = Reward(id);
        var images = string.Join(", ", Enumerable.Range(0, gems).Select(g => $"{path}/reward/gem{g}"));
        s.Append($"    object stage{id}\n");
        s.Append($"      UIRect\n        anchoredPosition = ({x}, {y})\n        sizeDelta = (130, 130)\n");
        s.Append("      UIImage\n        sprite = sprite:Sprites/stageButtons:stageLocked\n        sliced = true\n");
        s.Append($"      UIButton\n        onClick = [@GameController:gameController.loadLevel({id})]\n");
        s.Append($"      stageButton\n        stageID = {id}\n        rewardImages = [{images}]\n");
        s.Append("      object label\n        UIRect\n          anchoredPosition = (0, -4)\n          sizeDelta = (120, 80)\n");
        s.Append($"        UIText\n          text = \"{k + 1}\"\n          fontSize = 52\n");
        // The reward gems ride on the top edge, clear of the lock; their holder sits exactly on the button: the button checks that its rewards are its own.
        s.Append("      object reward\n        UIRect\n          anchoredPosition = (0, 0)\n          sizeDelta = (130, 130)\n");
        const int size = 26, gap = 0;
        float left = -(gems * size + (gems - 1) * gap) / 2f + size / 2f;
        for (int g = 0; g < gems; g++)
        {
            string gx = (left + g * (size + gap)).ToString(CultureInfo.InvariantCulture);
            s.Append($"        object gem{g}\n          UIRect\n            anchoredPosition = ({gx}, 50)\n            sizeDelta = ({size}, {size})\n");
            s.Append("          UIImage\n            sprite = sprite:Sprites/pickups:gem\n            raycastTarget = false\n");
        }
    }

    static string Lower(bool b) => b ? "true" : "false";
}
