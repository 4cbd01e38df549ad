using System.Runtime.CompilerServices;
using Engine.Audio;

namespace Quib.Desktop.Tests;

internal static class SilentAudio
{
    // Windows opened in this process never open the audio device: on machines without a sound card the failed
    // device open, repeated across window reopenings, brought the test host down. Child processes (the program
    // itself) keep real audio: DesktopProcess clears the variable for them.
    [ModuleInitializer]
    internal static void Init() => Environment.SetEnvironmentVariable(AudioModule.AudioVariable, "off");
}
