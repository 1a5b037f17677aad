using System.Numerics;
using Vornak.Platform;

namespace Vornak.Game;

/// <summary>
/// The hub of the game: every other behaviour finds it on "GameController" and reads and writes its
/// public fields. This file holds the links and the scene's user interface; the other parts of the
/// record and the operations live in the partial files beside it.
/// </summary>
public sealed partial class gameController : Behaviour
{
    // ---- links to other behaviours ----
    public playerController playerScr;
    public stageGen stageScr;
    public unlock unlocker;
    public musicController musicCon;
    public titleAnimate titleLogo;
    public wallMove wallL;

    // ---- menus and user interface ----
    public SceneObject mainMenu, diffMenu, gameOverlay;
    public SceneObject charPanel, challengePanel, themePanel;
    public SceneObject tutorial;
    public UIImage tutorialImg;
    public Sprite[] tutorialSprs = new Sprite[0];
    public SceneObject insaneButton;
    public SceneObject insaneText;
    public List<SceneObject> zoomButtons = new();
    public SceneObject controlsButton, exitButton, shareButton, iOSWebNotice;
    public SceneObject linkButton;
    public SceneObject licensePanel;
    public List<SceneObject> noticeIconObjs = new();
    public UIImage sharePreview, sharePreviewChar;
    public UIText themeNameTxt;
    public UIText versionTxt;
    public UIText secretScoreText, secretHighScoreText;
    public UIText newUnlocksText;
    public SceneObject stageNextBtn, stageReplayBtn;
    public List<Sprite> stageButtonSprites = new();
    public List<SceneObject> debugButtons = new();
    public List<UIText> highscoreTextUI = new(), statTextUI = new();
    public UIText favSkinTextUI, favThemeTextUI, totalPlaytimeTextUI;
    public List<UIText> gamemodeTitlesTextUI = new();
    public UIGroup[] menuGroups = new UIGroup[0];
    public UIGroup pauseGroup;
    public Canvas canvasScaler;
    public UIRect uiArea;

    // ---- popups and notices: the scene's objects ----
    public SceneObject achievementBox;
    public SceneObject achievementChar;
    public Sprite noticeIcon;
    public SceneObject popupBox;
    public UIText popupTitleLabel, popupMessageLabel;
    public SceneObject okBut, yesBut, noBut;
    public UIInputField popupInputField;
    public UIImage popupImg;
    public Sprite[] popupActionSprs = new Sprite[0];

    // ---- world objects and screen effects ----
    public SceneObject spike, orb, gem;
    public BoxCollider secretBarrierL, secretBarrierR;
    public SceneObject background;
    public SceneObject bgScenery;
    public Animator blackFadeAni;
    public SceneObject darkOverlay;
    public SpriteRenderer darkTop, darkBottom;
    public ParticleEmitter fogPart;
    public SpriteRenderer fogSpr;
    public SpriteRenderer fogSil;
    public SpriteRenderer[] themeableSprs = new SpriteRenderer[0];
    public UIImage[] themeableImgs = new UIImage[0];
    public SpriteMask[] themeableMasks = new SpriteMask[0];
    public List<Sprite> spikeSprs = new(), spikeSprs2 = new();
    public List<int> lightSpikeThemes = new();
}
