namespace Ondravel.Engine.Audio;

/// <summary>How the backend should play a voice.</summary>
public enum AudioVoiceKind
{
    /// <summary>A source's own clip (music, a looping effect): streamed, one per source.</summary>
    Stream,

    /// <summary>A one-shot: held in memory, many of one clip may sound at once.</summary>
    OneShot,
}
