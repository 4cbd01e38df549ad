using System.Runtime.CompilerServices;
using Engine;
using Engine.Audio;

namespace Quib.Desktop.Tests;

internal static class SilentAudio
{
    // Windows opened in this process never open the audio device: these tests need no sound, and on machines
    // without a sound card every window would try the device again. Child processes (the program itself) keep
    // real audio: DesktopProcess clears the variable for them.
    [ModuleInitializer]
    internal static void Init() => Environment.SetEnvironmentVariable(new HostOptions().EnvironmentVariable(AudioModule.AudioVariable), "off");
}
