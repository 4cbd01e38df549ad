using Engine;
using Engine.UI;

namespace _Quib.Scripts;

/// <summary>Shows the time since the level scene loaded as hours (wrapping at 24), minutes and seconds; the text is
/// rebuilt only when the whole second changes.</summary>
public sealed class LevelTimer : Behaviour
{
    public Text? timerText;

    private int shownSecond = -1;

    protected override void Start() => timerText = GetComponent<Text>();

    protected override void Update()
    {
        if (timerText is null) return;
        int seconds = (int)Host.Time.TimeSinceSceneLoad;
        if (seconds == shownSecond) return;
        shownSecond = seconds;
        timerText.Value = Format(seconds);
    }

    /// <summary>"hh:mm:ss" of whole seconds, hours wrapping at 24.</summary>
    public static string Format(int seconds) => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"{seconds / 3600 % 24:D2}:{seconds / 60 % 60:D2}:{seconds % 60:D2}");
}
