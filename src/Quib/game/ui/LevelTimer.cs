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
        // Written as characters: a string a second would be the level's only garbage between frames.
        Span<char> text = stackalloc char[Length];
        Write(seconds, text);
        timerText.SetValue(text);
    }

    private const int Length = 8;

    /// <summary>"hh:mm:ss" of whole seconds, hours wrapping at 24.</summary>
    public static string Format(int seconds) => string.Create(Length, seconds, static (text, s) => Write(s, text));

    private static void Write(int seconds, Span<char> text)
    {
        TwoDigits(seconds / 3600 % 24, text);
        text[2] = ':';
        TwoDigits(seconds / 60 % 60, text[3..]);
        text[5] = ':';
        TwoDigits(seconds % 60, text[6..]);
    }

    private static void TwoDigits(int value, Span<char> text)
    {
        text[0] = (char)('0' + value / 10);
        text[1] = (char)('0' + value % 10);
    }
}
