namespace Beatweight.Audio;

/// <summary>Told which song's music is ready to play.</summary>
public delegate void AudioLoadSucce(int songID);
