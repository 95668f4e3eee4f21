/*
 * Turns a sound file into an AudioClip, choosing the decoder by extension whatever its case: WAV
 * goes to WavFile, the rest to raylib, whose native sample buffer is copied into a managed array
 * before being released.
 */
using Raylib_cs;

namespace Tern;

/// <summary>Decodes sound files into clips without needing a sound device: WAV itself, other formats through raylib.</summary>
public static class ClipDecoder
{
    public static AudioClip Decode(string path)
    {
        var ext = Path.GetExtension(path).ToLowerInvariant();
        if (ext == ".wav") return WavFile.Read(path);
        return DecodeWithRaylib(path);
    }

    private static unsafe AudioClip DecodeWithRaylib(string path)
    {
        var wave = Raylib.LoadWave(path);
        if (wave.SampleCount == 0) throw new InvalidDataException($"cannot decode sound file {path}");
        try
        {
            var ptr = Raylib.LoadWaveSamples(wave);
            // The count is per channel, so 1000 stereo frames give 2000 interleaved floats.
            var n = (int)(wave.SampleCount * wave.Channels);
            var samples = new float[n];
            new ReadOnlySpan<float>(ptr, n).CopyTo(samples);
            Raylib.UnloadWaveSamples(ptr);
            return new AudioClip(Path.GetFileNameWithoutExtension(path), samples, (int)wave.Channels, (int)wave.SampleRate);
        }
        finally { Raylib.UnloadWave(wave); }
    }
}
