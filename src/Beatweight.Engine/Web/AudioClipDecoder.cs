namespace Beatweight.Engine;

/// <summary>
/// Makes a sound of downloaded bytes for <see cref="DownloadHandlerKind.AudioClip"/> requests;
/// null when the bytes are not a sound it can read. Called on the frame thread.
/// </summary>
/// <param name="data">The whole body.</param>
/// <param name="url">The address it came from (a file address for a local file).</param>
public delegate AudioClip? AudioClipDecoder(byte[] data, string url);
