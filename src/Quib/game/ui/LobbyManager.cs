using System.Globalization;
using Engine;
using Engine.Animation;
using Engine.UI;
using Tarvox.Tarvlib;
using _Quib.Scripts._INFRA_SPECIFICS;

namespace _Quib.Scripts;

/// <summary>
/// The lobby: the app's version, the coin balance, the editable player name, and a carousel over the level list
/// (name, collected coins, preview, a "new" badge and a lock) whose play button loads the selected level. Main thread.
/// </summary>
public sealed class LobbyManager : Behaviour
{
    /// <summary>The live lobby, or null.</summary>
    public static LobbyManager? Instance;

    public Text? versionText, coinsText, playerName;
    public InputField? playerNameInput;
    public Text? levelName, levelCoins;
    public Image? levelPreviewImage;
    public GameObject? leaderboardObject, lockedLevelObject, newLevelObject;
    public Button? nextLevelButton, previousLevelButton, playButton;
    public Text? playButtonText;
    public Animator? lobbyAnimator;
    public string switchLevelTrigger = "Switch";

    /// <summary>The game data's level list, taken at start.</summary>
    public List<LevelDataAsset> allLevelData = new();

    private static readonly _Quib.Scripts.AnalyticsEngineCore.Config Defaults = new();

    // Configuration is ready once the game data has started; a lobby opened on its own without it uses the defaults.
    private static _Quib.Scripts.AnalyticsEngineCore.Config Config => T.ConfigSet ? T.Config : Defaults;

    // Frames the lobby shows before the selected level's templates start loading ahead, so its own first frames
    // stay light; then one template a frame, so that the level's first entry reads and decodes none of them.
    private const int PreloadDelayFrames = 30;
    private ScenePreload? preload;
    private int preloadDelay = PreloadDelayFrames;

    private readonly Action<int> showCoins;
    private readonly Action<string> onNameChanged;

    public LobbyManager()
    {
        showCoins = ShowCoins;
        onNameChanged = PlayerNameChange;
    }

    protected override void Start()
    {
        Instance = this;
        allLevelData = GameData.instance?.allLevelData ?? new List<LevelDataAsset>();
        if (versionText is not null) versionText.Value = AppInfo.app_ver ?? "";
        TAUtils.AppStart();
        InitializePlayer();
        InitializeLevel(PlayerData.GetActiveLevelIndex());
        nextLevelButton?.OnClick.AddListener(NextLevel);
        previousLevelButton?.OnClick.AddListener(PreviousLevel);
        playButton?.OnClick.AddListener(Play);
        if (TServices.IsSafe<AnalyticsService>() && TServices.Get<AnalyticsService>().CurrContextType == "init") TA.App_Ready();
        TA.StartActivity(Activity.GameScreen, "Lobby", context: "main_ui");
        ShowCoins(PlayerData.GetCoins());
        PlayerData.PlayerCoins!.ChangedTo += showCoins;
        leaderboardObject?.SetActive(Config.display_leader_board_fixed);
    }

    protected override void Update()
    {
        if (preload is null || --preloadDelay > 0) return;
        if (!preload.Step()) preload = null;
    }

    protected override void OnDestroy()
    {
        if (PlayerData.PlayerCoins is { } coins) coins.ChangedTo -= showCoins;
        playerNameInput?.OnValueChanged.RemoveListener(onNameChanged);
        if (Instance == this) Instance = null;
    }

    /// <summary>Shows the stored name (as typed: markup is not read) and stores every change of the input.</summary>
    public void InitializePlayer()
    {
        string name = PlayerData.LoadPlayerName();
        if (playerName is not null)
        {
            playerName.RichText = false;
            playerName.Value = name;
        }
        if (playerNameInput is null) return;
        if (playerNameInput.TextComponent is { } shown) shown.RichText = false;
        playerNameInput.SetTextWithoutNotify(name);
        playerNameInput.OnValueChanged.AddListener(onNameChanged);
    }

    /// <summary>Stores the typed name and shows it; the input is set without notifying, which would call this again.</summary>
    public void PlayerNameChange(string text)
    {
        PlayerData.StorePlayerName(text);
        if (playerName is not null) playerName.Value = text;
        playerNameInput?.SetTextWithoutNotify(text);
    }

    /// <summary>Selects the level (the first one when the index is outside the list) and shows it, locked when locking
    /// is on and the level before it was never won. With no level at all, play stays off.</summary>
    public void InitializeLevel(int level)
    {
        PlayerData.SetActiveLevelIndex(level);
        int k = PlayerData.GetActiveLevelIndex();
        if (PlayerData.currentLevel is not { } current)
        {
            SetPlay("LOCKED", interactable: false);
            lockedLevelObject?.SetActive(false);
            newLevelObject?.SetActive(false);
            if (levelName is not null) levelName.Value = "";
            if (levelCoins is not null) levelCoins.Value = "";
            return;
        }
        if (GameData.instance is { } data) TA.Level_Select(data.GetLevelStats());
        preload = Host.Scenes.Preload(current.sceneName);
        SetPlay("Jump!", interactable: true);
        lockedLevelObject?.SetActive(false);
        if (k > 0 && Config.lock_unreached_levels_fixed && PlayerData.GetBestTimeOfLevelInSeconds(allLevelData[k - 1].sceneName) < 0)
        {
            lockedLevelObject?.SetActive(true);
            SetPlay("LOCKED", interactable: false);
        }
        newLevelObject?.SetActive(!PlayerData.GetLevelPlayed());
        if (levelName is not null) levelName.Value = current.displayName;
        if (levelCoins is not null)
            levelCoins.Value = PlayerData.GetNumberOfCoinsCollected().ToString(CultureInfo.InvariantCulture) + " / " + current.coinsTotal.ToString(CultureInfo.InvariantCulture);
        if (levelPreviewImage is not null) levelPreviewImage.Sprite = current.preview;
    }

    public void NextLevel()
    {
        int k = PlayerData.GetActiveLevelIndex() + 1;
        if (k == allLevelData.Count) k = 0;
        Select(k);
    }

    public void PreviousLevel()
    {
        int k = PlayerData.GetActiveLevelIndex() - 1;
        if (k < 0) k = allLevelData.Count - 1;
        Select(k);
    }

    /// <summary>Reports what the avatar wears and the level's load, marks the level played and loads it.</summary>
    public void Play()
    {
        if (PlayerData.currentLevel is not { } level) return;
        TA.Avatar_Wardrobe(new { face = PlayerData.GetAvatarFace(), hat = PlayerData.GetAvatarHat(), color = PlayerData.GetAvatarColor() });
        if (GameData.instance is { } data) TA.Level_Load(data.GetLevelStats());
        PlayerData.PlayLevel();
        SceneOpener.Open(Host, level.sceneName);
    }

    private void Select(int k)
    {
        PlayerData.SetActiveLevelIndex(k);
        InitializeLevel(k);
        lobbyAnimator?.SetTrigger(switchLevelTrigger);
    }

    private void SetPlay(string label, bool interactable)
    {
        if (playButtonText is not null) playButtonText.Value = label;
        if (playButton is not null) playButton.Interactable = interactable;
    }

    private void ShowCoins(int coins)
    {
        if (coinsText is not null) coinsText.Value = coins.ToString(CultureInfo.InvariantCulture);
    }
}
