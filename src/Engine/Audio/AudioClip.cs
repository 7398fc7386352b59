namespace Vexo.Engine.Audio;

/// <summary>
/// A sound: its name, its samples (32-bit float, channels interleaved) and, when it came from a file, the file's
/// full path, which a device backend may stream or load itself.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    /// <summary>A clip from samples in [-1, 1], channels interleaved.</summary>
    public AudioClip(string name, float[] samples, int channels, int frequency, string? filePath = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
        if (samples.Length % channels != 0)
        {
            throw new ArgumentException($"Clip '{name}': {samples.Length} samples do not divide into {channels} channels.", nameof(samples));
        }

        Name = name;
        _samples = samples;
        Channels = channels;
        Frequency = frequency;
        FilePath = filePath;
    }

    public string Name { get; }

    /// <summary>Full path of the file it was read from, or null for a clip made in code.</summary>
    public string? FilePath { get; }

    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int SampleFrames => _samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => SampleFrames / (float)Frequency;

    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>Reads a PCM (8, 16, 24 or 32-bit) or 32-bit float WAV file; the clip is named <paramref name="name"/>.</summary>
    /// <exception cref="InvalidDataException">The file is not a WAV file this reader understands; the message says what is wrong.</exception>
    public static AudioClip FromWavFile(string path, string name)
    {
        using var stream = File.OpenRead(path);
        return WavReader.Read(stream, name, path);
    }

    public override string ToString() => Name;
}
