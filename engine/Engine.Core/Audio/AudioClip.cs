namespace Engine.Core.Audio;

/// <summary>A sound file in memory (WAV, OGG, MP3); backends decode it when first played.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, byte[] data, string format, float length)
    {
        Name = name;
        Data = data;
        Format = format.TrimStart('.').ToLowerInvariant();
        Length = length;
    }

    public string Name { get; }

    /// <summary>The encoded file bytes.</summary>
    public byte[] Data { get; }

    /// <summary>File extension without the dot: "wav", "ogg", "mp3".</summary>
    public string Format { get; }

    /// <summary>Duration in seconds (0 when unknown).</summary>
    public float Length { get; }

    /// <summary>The backend's decoded sound, if loaded.</summary>
    public object? BackendHandle { get; set; }

    public override string ToString() => Name;
}
