namespace Vornak.Game;

/// <summary>The game's screens by the number <c>menu</c>, <c>menuGroups</c> and the scene's buttons use.</summary>
public static class Menus
{
    public const int Main = 0, Difficulty = 1, InRun = 2, Characters = 3, Stats = 4, GameOver = 5, Modes = 6,
        TitleGame = 7, Settings = 8, Themes = 9, Controls = 10, About = 11, Challenges = 12, StageResult = 13,
        StageEditor = 14, Watch = 15, Bindings = 16;
    public const int count = 17;
}

/// <summary>Indices into the controller's <c>settings</c> list (saved and transferred in this order).</summary>
public static class SettingIds
{
    public const int Music = 0, SoundEffects = 1, SwapTouchSides = 2, Unread = 3, FixTouchSides = 4,
        SecretsRead = 5, HideTutorial = 6, Zoom = 7, ScreenShake = 8;
}

/// <summary>What the dialog box shows: nothing, an OK note, a yes/no question, or a picture page with a next arrow.</summary>
public static class PopupKinds
{
    public const int None = 0, Info = 1, Question = 2, Page = 3;
}

/// <summary>What answering yes (or OK) to the dialog does.</summary>
public static class ConfirmActions
{
    public const int None = 0, BuyCharacter = 1, BuyPowerUp = 2, BuyTheme = 5, Reward = 6, NextTutorialPage = 7,
        Import = 8, ReloadAfterImport = 9, Quit = 10;
}

/// <summary>The offers an accepted reward question grants.</summary>
public static class Rewards
{
    public const int FiveGems = 0, Revive = 1, SkipStage = 2, DoubleGems = 3;
}

/// <summary>What the power-up shop sells.</summary>
public static class PowerUps
{
    public const int Shield = 0, SuperShield = 1, LevelBoost = 2;
}
