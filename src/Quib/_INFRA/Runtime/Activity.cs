namespace Tarvox.Tarvlib;

/// <summary>What the player is doing, sent by name.</summary>
public enum Activity
{
    InitEngine = 0,
    InitInfra = 1,
    InitGame = 2,
    GamePlay = 3,
    GameScreen = 4,
    WaitForPlayer = 5,
    NoFocus = 6,
    NoSession = 7,
    WatchAdInterstitial = 8,
    WatchAdRewarded = 9,
    Busy = 10,
    LevelEditor = 11,
    ModelEditor = 12,
    MainUI = 13,
    AvatarEditor = 14,
}
