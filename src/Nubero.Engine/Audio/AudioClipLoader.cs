using System.Runtime.CompilerServices;

namespace Nubero.Engine;

/// <summary>Lets <see cref="Resources"/> load clips from .wav and .ogg files of the resources folder.</summary>
internal static class AudioClipLoader
{
    static readonly string[] extensions = { ".wav", ".ogg" };

#pragma warning disable CA2255 // the engine registers its own file loaders when it is loaded
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => Resources.AddLoader(Load);

    static EngineObject? Load(string path, Type type)
    {
        if (!type.IsAssignableFrom(typeof(AudioClip))) return null;
        var file = Resources.FindFile(path, extensions);
        return file == null ? null : LoadFile(file);
    }

    /// <summary>Decodes a sound file; a broken one gives null and an error line.</summary>
    internal static AudioClip? LoadFile(string file)
    {
        string name = Path.GetFileNameWithoutExtension(file);
        try
        {
            if (Path.GetExtension(file).Equals(".ogg", StringComparison.OrdinalIgnoreCase))
            {
                using var fs = File.OpenRead(file);
                return OggFile.Decode(fs, name);
            }
            return WavFile.Decode(File.ReadAllBytes(file), name);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"[Audio] 音频文件无法读取: {name}: {e.Message}");
            return null;
        }
    }
}
