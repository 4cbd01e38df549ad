using Engine;
using Engine.Content;
using Tarvox.Tarvlib;
using Prompt = Tarvox.Tarvlib.MessagePromptWindow;

namespace _Quib.Scripts;

/// <summary>Opens the game's scenes. A level whose data cannot be read (its scene file or a template it uses) takes
/// the player back to the lobby with a message; a lobby that cannot be read ends the run with its one error line and
/// <see cref="UnreadableLobbyExitCode"/>. Main thread.</summary>
public static class SceneOpener
{
    public const string CannotOpenTitle = "This level cannot be opened";
    public const string CannotOpenMessage = "Its data is damaged. You are back in the lobby.";
    public const string CannotOpenButton = "OK";

    /// <summary>The program's exit code when the lobby cannot be read, as for any other unreadable data file.</summary>
    public const int UnreadableLobbyExitCode = 2;

    /// <summary>Loads the scene now; false when it could not be read (what follows is done by then).</summary>
    public static bool Open(Host host, string scene)
    {
        try
        {
            host.Scenes.LoadScene(scene);
            return true;
        }
        catch (Exception e) when (e is ContentException or ArgumentException)
        {
            Log.Error(e.Message.ReplaceLineEndings(" "));
            Failed(host, scene);
            return false;
        }
    }

    /// <summary>What follows a scene that could not be read (its error line already written).</summary>
    public static void Failed(Host host, string scene)
    {
        if (scene == GameData.LobbySceneName)
        {
            host.RequestQuit(UnreadableLobbyExitCode);
            return;
        }
        if (!Open(host, GameData.LobbySceneName)) return;
        if (TServices.Get<WindowService>(false).OrNull() is { } windows)
            Async.Wrap(windows.Show<Prompt, Prompt.Data, Prompt.Result>(new Prompt.Data(CannotOpenTitle, CannotOpenMessage, yesButtonText: CannotOpenButton)));
    }
}
