using System.Runtime.CompilerServices;
using Korvane.Engine;
using Korvane.Engine.Audio;

namespace Korvane;

/// <summary>
/// Hooks sound recipes ("$type": "sound" / "music") and WAV files into the resource loader as soon as the game's code
/// loads, so the sound bank's clip references resolve in every host. Registering again elsewhere is harmless.
/// </summary>
internal static class SoundContentRegistration
{
    [ModuleInitializer]
    internal static void Register()
    {
        Resources.RegisterJsonType("sound", Load);
        Resources.RegisterJsonType("music", Load);
        Resources.RegisterLoader(".wav", Load);
    }

    private static EngineObject Load(string fullPath, string resourcePath)
    {
        try
        {
            var clip = AudioContent.LoadFile(fullPath, resourcePath);
            clip.Name = Path.GetFileNameWithoutExtension(fullPath);
            return clip;
        }
        catch (FormatException e)
        {
            throw new ContentException(fullPath, e.Message);
        }
    }
}
