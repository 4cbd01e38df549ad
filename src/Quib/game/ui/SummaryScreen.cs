using System.Globalization;
using Engine;
using Engine.UI;
using Tarvox.Tarvlib;

namespace _Quib.Scripts;

/// <summary>
/// The level's end screen, hidden until the level ends once (won with the whole seconds since the level scene loaded,
/// or lost with 0): it reports the end, shows the time or "Retry", and its buttons go on to the next level (or the
/// same one after a loss) or home. A level opened on its own reports nothing and both buttons reload it.
/// </summary>
public sealed class SummaryScreen : Behaviour
{
    public GameObject? successText, failText, yourTimeText;
    public Text? timeText, coinsText;
    public Button? nextButton, homeButton;

    public bool isVictory;

    /// <summary>Whole seconds of the win (0 for a loss).</summary>
    public int time;

    /// <summary>The level ended: later completions are ignored.</summary>
    public bool IsCompleted { get; private set; }

    private bool activityPushed;

    protected override void Start()
    {
        nextButton?.OnClick.AddListener(NextLevel);
        homeButton?.OnClick.AddListener(Home);
    }

    protected override void OnEnable()
    {
        if (!IsCompleted || !TServices.IsSafe<AnalyticsService>()) return;
        TServices.Get<AnalyticsService>().PushActivity(Activity.GameScreen, "RunSummary");
        activityPushed = true;
    }

    protected override void OnDisable()
    {
        if (!activityPushed) return;
        activityPushed = false;
        if (TServices.IsSafe<AnalyticsService>()) TServices.Get<AnalyticsService>().PopActivity(false, false, true);
    }

    /// <summary>Ends the level as won or lost and shows the summary (or goes home when configuration turns the summary
    /// off, reporting neither).</summary>
    public void CompleteLevel(bool isVictory, int time)
    {
        if (IsCompleted) return;
        IsCompleted = true;
        this.isVictory = isVictory;
        this.time = time;
        // Configuration is ready whenever a level is played; a test level without it shows the summary.
        if (T.ConfigSet && !T.Config.level_summary_fixed)
        {
            Home();
            return;
        }
        GameObject.SetActive(true);
        LevelDataAsset? level = PlayerData.currentLevel;
        object? stats = GameData.instance is { } data && level is not null
            ? data.GetLevelStats(new { duration = Host.Time.TimeSinceSceneLoad })
            : null;
        if (isVictory)
        {
            if (stats is not null)
            {
                TA.Level_Won(level!.sceneName, stats);
                TA.Action("level_won");
            }
            SetShown(successText, true);
            SetShown(yourTimeText, true);
            SetShown(failText, false);
            if (timeText is not null) timeText.Value = FormatTime(time);
        }
        else
        {
            if (stats is not null)
            {
                TA.Level_Lost(level!.sceneName, stats);
                TA.Action("level_lost");
            }
            SetShown(failText, true);
            SetShown(successText, false);
            SetShown(yourTimeText, false);
            if (timeText is not null) timeText.GameObject.SetActive(false);
            if (nextButton?.GetComponentInChildren<Text>(includeInactive: true) is { } label) label.Value = "Retry";
        }
        if (coinsText is not null)
            coinsText.Value = level is not null
                ? PlayerData.GetNumberOfCoinsCollected().ToString(CultureInfo.InvariantCulture) + " / " + level.coinsTotal.ToString(CultureInfo.InvariantCulture)
                : "Load from opening to see";
    }

    /// <summary>Minutes (past the hour) and seconds, two digits each, then a line break: 3725 s is "02:05\n".</summary>
    public static string FormatTime(int seconds) =>
        string.Create(CultureInfo.InvariantCulture, $"{seconds / 60 % 60:D2}:{seconds % 60:D2}\n");

    /// <summary>After a win the next level (the first after the last), after a loss the same one, loaded at once.</summary>
    public void NextLevel()
    {
        if (!HasLevel())
        {
            Reload();
            return;
        }
        if (isVictory) PlayerData.SetActiveLevelIndex(PlayerData.GetActiveLevelIndex() + 1);
        TA.Level_Load(GameData.instance!.GetLevelStats());
        PlayerData.PlayLevel();
        SceneOpener.Open(Host, PlayerData.currentLevel!.sceneName);
    }

    /// <summary>The lobby, with the next level selected after a win.</summary>
    public void Home()
    {
        if (!HasLevel())
        {
            Reload();
            return;
        }
        if (isVictory) PlayerData.SetActiveLevelIndex(PlayerData.GetActiveLevelIndex() + 1);
        SceneOpener.Open(Host, GameData.LobbySceneName);
    }

    private static bool HasLevel() => GameData.instance is not null && PlayerData.currentLevel is not null;

    // A level opened on its own has nowhere else to go.
    private void Reload() => SceneOpener.Open(Host, Host.Scenes.ActiveScene.Name);

    private static void SetShown(GameObject? go, bool shown) => go?.SetActive(shown);
}
