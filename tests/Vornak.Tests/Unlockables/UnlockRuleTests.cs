/*
 * Checks the goals that unlock characters and themes, one table row at a time, against the real
 * scene's unlock component. UnlockState.Apply writes a described state onto the controller, player
 * and stage loader, and a direct call to OnFrame then evaluates the rules once. Stepping the whole
 * world instead would let the game change that state before the rules read it. Apply resets the
 * values it manages but leaves the unlocked lists alone, so whatever a test unlocks stays unlocked
 * until its world is disposed.
 */
using Vornak.Game;
using Vornak.Platform;
using Vornak.Tests.Game;

namespace Vornak.Tests.Unlockables;

public class UnlockRuleTests
{
    // Each row: what is unlocked ("c7" a character, "t3" a theme), a state that meets its goal and the
    // state just short of it. Rows for one id with other short states show the bounds that matter.
    public static TheoryData<string, string, string> Rules => new()
    {
        // run rules
        { "c1", "diff=0 score=10", "diff=0 score=9" },
        { "c1", "diff=0 score=10", "diff=3 score=10" },
        { "c3", "diff=1 score=10", "diff=1 score=9" },
        { "c5", "diff=2 score=10", "diff=2 score=9" },
        { "c2", "diff=0 score=40", "diff=0 score=39" },
        { "c4", "diff=1 score=40", "diff=1 score=39" },
        { "c6", "diff=2 score=40", "diff=3 score=40" },
        { "t3", "score=200", "score=199" },
        { "c105", "score=100 char=56", "score=100 char=55" },
        { "c105", "score=100 char=56", "score=99 char=56" },
        { "c107", "score=80 mode=1 char=56", "score=80 mode=0 char=56" },
        { "c82", "lvl=12 score=150 diff=2 mode=3", "lvl=11 score=150 diff=2 mode=3" },
        { "c84", "lvl=12 score=300 diff=3", "lvl=12 score=299 diff=3" },
        { "c80", "lvl=11 score=70 diff=3 mode=3", "lvl=11 score=70 diff=3 mode=2" },
        { "c77", "lvl=10 score=300", "lvl=9 score=300" },
        { "c79", "lvl=10 score=30 diff=3 mode=2", "lvl=10 score=30 diff=2 mode=2" },
        { "c75", "lvl=9 score=150 diff=3", "lvl=9 score=149 diff=3" },
        { "c72", "lvl=8 score=60 diff=1 mode=3", "lvl=8 score=60 diff=0 mode=3" },
        { "c73", "lvl=8 score=50 diff=2 mode=3", "lvl=7 score=50 diff=2 mode=3" },
        { "c74", "lvl=8 score=60 diff=3 mode=1", "lvl=8 score=60 diff=3 mode=0" },
        { "c70", "lvl=7 score=60 diff=0 mode=3", "lvl=7 score=59 diff=0 mode=3" },
        { "c57", "lvl=6 score=50 diff=3", "lvl=6 score=50 diff=2" },
        { "c58", "lvl=6 score=80 diff=2 mode=1", "lvl=5 score=80 diff=2 mode=1" },
        { "c59", "lvl=6 score=30 small=0", "lvl=6 score=30 small=1" },
        { "c61", "lvl=6 score=150 diff=2", "lvl=6 score=149 diff=2" },
        { "c28", "lvl=5 score=80 diff=2 mode=1", "lvl=5 score=80 diff=1 mode=1" },
        { "c29", "lvl=5 score=80 diff=1 mode=2", "lvl=5 score=80 diff=1 mode=1" },
        { "c26", "lvl=5 score=120 mode=1", "lvl=5 score=119 mode=1" },
        { "c21", "lvl=4 score=50 diff=0 mode=2", "lvl=3 score=50 diff=0 mode=2" },
        { "c22", "lvl=4 score=40 diff=1 mode=2", "lvl=4 score=39 diff=1 mode=2" },
        { "c23", "lvl=4 score=30 diff=2 mode=2", "lvl=4 score=30 diff=2 mode=3" },
        { "c24", "lvl=4 score=80 diff=1 mode=1", "lvl=4 score=80 diff=2 mode=1" },
        { "c15", "lvl=3 score=80 diff=1", "lvl=3 score=80 diff=0" },
        { "c16", "lvl=3 score=80 diff=2", "lvl=3 score=80 diff=3" },
        { "c17", "lvl=3 score=150", "lvl=2 score=150" },
        { "c11", "lvl=2 score=30 diff=0 mode=1", "lvl=2 score=30 diff=0 mode=0" },
        { "c12", "lvl=2 score=30 diff=1 mode=1", "lvl=2 score=29 diff=1 mode=1" },
        { "c13", "lvl=2 score=30 diff=2 mode=1", "lvl=1 score=30 diff=2 mode=1" },
        { "c14", "lvl=2 score=15 small=0", "lvl=2 score=15 small=1" },
        { "c7", "orbs=2", "orbs=1" },
        { "c8", "streak=4", "streak=3" },
        { "c81", "lvl=11 orbs=6", "lvl=11 orbs=5" },
        { "c78", "lvl=10 score=99 small=35", "lvl=10 score=100 small=35" },
        { "c78", "lvl=10 score=1 small=35", "lvl=10 score=0 small=35" },
        { "c78", "lvl=10 score=50 small=35", "lvl=10 score=50 small=34" },
        { "c71", "lvl=7 orbs=5", "lvl=6 orbs=5" },
        { "c60", "lvl=6 score=49 small=20", "lvl=6 score=50 small=20" },
        { "c60", "lvl=6 score=1 small=20", "lvl=6 score=0 small=20" },
        { "c60", "lvl=6 score=20 small=20", "lvl=6 score=20 small=19" },
        { "c25", "lvl=5 orbs=4", "lvl=5 orbs=3" },
        { "c19", "lvl=3 streak=8", "lvl=3 streak=7" },
        { "c18", "lvl=3 orbs=3", "lvl=2 orbs=3" },
        // run rules need a live normal run
        { "c1", "diff=0 score=10 state=long", "diff=0 score=10 state=dead" },
        { "c1", "diff=0 score=10 state=small", "diff=0 score=10 state=dead2" },
        { "c7", "orbs=2", "orbs=2 stage=3" },
        { "c7", "orbs=2", "orbs=2 active=false" },
        // progress rules, in any menu and during a challenge stage
        { "c10", "lvl=2 active=false menu=4", "lvl=1 active=false menu=4" },
        { "c10", "lvl=2 stage=3", "points=999 stage=3" },
        { "t2", "lvl=3", "lvl=2" },
        { "c20", "lvl=4", "lvl=3" },
        { "t4", "lvl=5", "lvl=4" },
        { "c83", "lvl=12 games=750", "lvl=12 games=749" },
        { "c83", "lvl=12 games=750", "lvl=11 games=750" },
        { "c76", "lvl=9 games=400", "lvl=8 games=400" },
        { "c27", "lvl=5 games=150", "lvl=5 games=149" },
        { "c66", "games=3 active=false", "games=2 active=false" },
        { "c9", "games=15", "games=14" },
        // stage rules, only on the stage result menu
        { "c100", "menu=13 stages=7", "menu=13 stages=6,8" },
        { "c100", "menu=13 stages=7", "menu=12 stages=7" },
        { "c101", "menu=13 stages=23", "menu=13 stages=22" },
        { "c102", "menu=13 stages=39", "menu=13 stages=38" },
        { "c103", "menu=13 cleared=20", "menu=13 cleared=19" },
        { "c104", "menu=13 cleared=48", "menu=13 cleared=47" },
        { "t5", "menu=13 stages=15", "menu=13 stages=16" },
        { "t6", "menu=13 stages=31", "menu=13 stages=30" },
        { "t7", "menu=13 stages=47", "menu=5 stages=47" },
    };

    /// <summary>
    /// Gets the component from the running scene, so the rules see the same controller and player
    /// that UnlockState changes.
    /// </summary>
    static unlock Unlocker(TestWorld w) => w.engine.Find("unlocker").GetComponent<unlock>();

    /// <summary>
    /// A leading 't' looks among the themes and any other letter among the characters, so "t3" and
    /// "c3" are different items with the same id.
    /// </summary>
    static bool Owns(gameController gc, string item) =>
        item[0] == 't' ? gc.unlockedThemes.Contains(Id(item)) : gc.unlockedChars.Contains(Id(item));

    /// <summary>
    /// Drops the kind letter and parses the rest: "c105" gives 105.
    /// </summary>
    static int Id(string item) => int.Parse(item.Substring(1));

    [Theory]
    [MemberData(nameof(Rules))]
    public void EachGoalUnlocksWhenMetAndNotJustShortOfIt(string item, string meets, string shortOf)
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        var unlocker = Unlocker(w);
        // An item owned from the start would make the final check pass without its rule ever
        // running.
        Assert.False(Owns(gc, item), $"{item} is owned on a new profile");

        // The short state has to come first, since an unlock is not taken back: with the order
        // reversed, the item would already be owned when the short state is tried. For character 1
        // that means a score of 9 and then 10, both on difficulty 0.
        UnlockState.Apply(gc, shortOf);
        unlocker.OnFrame();
        Assert.False(Owns(gc, item), $"{item} unlocked by '{shortOf}'");

        // Apply starts from its defaults again, so nothing carries over from the short state. A
        // level n is stored as (n - 1) * 1000 points, so "lvl=2" is 1000 points and "points=999"
        // falls one short of it.
        UnlockState.Apply(gc, meets);
        unlocker.OnFrame();
        Assert.True(Owns(gc, item), $"{item} not unlocked by '{meets}'");
        // Being owned is not enough; the id must also be in the list of new unlocks, which is kept
        // apart for characters and themes.
        Assert.Contains(Id(item), item[0] == 't' ? gc.newThemes : gc.newChars);
    }

    [Fact]
    public void SeveralGoalsMetInOneFrameUnlockInRuleOrder()
    {
        // Level 5 with 15 games meets character 10, theme 2, character 20, theme 4, character 66 and character 9.
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        // Turning the run off leaves the run rules out, and menu 0 leaves out the stage rules, so
        // only progress rules can fire. Level 5 is 4000 points, and 15 games meet both the goal of
        // 3 for character 66 and the goal of 15 for character 9.
        UnlockState.Apply(gc, "lvl=5 games=15 active=false");
        // Copied because the controller adds to the same list; a plain reference would grow with
        // it and leave no difference to compare.
        var before = new List<int>(gc.unlockedChars);
        Unlocker(w).OnFrame();
        // Except keeps the order of the unlocked list, so this compares order as well as content.
        // Character 66 comes before 9 because the rules are taken in their own order, not by id.
        Assert.Equal(new[] { 10, 20, 66, 9 }, gc.unlockedChars.Except(before));
        Assert.Equal(new[] { 2, 4 }, gc.newThemes);
        // A single value is kept for several unlocks, and the last character unlocked is the one
        // that remains.
        Assert.Equal(9, gc.achievement);
    }
}
