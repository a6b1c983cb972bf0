using System.Runtime.CompilerServices;

namespace Korvane.Engine.Audio;

/// <summary>
/// Hooks WAV files and sound/music recipes into the resource loader as soon as the engine loads, so
/// <c>Resources.Load&lt;AudioClip&gt;("Sounds/Click")</c> works in every host, engine tests included.
/// </summary>
internal static class AudioContentRegistration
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
