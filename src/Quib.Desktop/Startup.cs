using Engine;

namespace Quib.Desktop;

/// <summary>The one place where the game hooks into the desktop program: registers scenes and services on the
/// host before the first scene loads, and names that scene.</summary>
public static class Startup
{
    /// <summary>Prepares <paramref name="host"/>; returns the scene to load when the command line names none.</summary>
    public static string Configure(Host host)
    {
        // The game's own bootstrap goes here once it exists; until then the demo scene is the default.
        // Scene data files name the game's components: their assembly must be loaded before a scene is read.
        _ = typeof(Quibber.Character.QuibberAdvancedWalkerController).Assembly;
        host.Scenes.Register(DemoScene.Name, DemoScene.Build);
        return DemoScene.Name;
    }
}
