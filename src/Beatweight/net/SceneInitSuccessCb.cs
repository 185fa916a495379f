namespace Beatweight.Net;

/// <summary>A scene load has finished.</summary>
public delegate void SceneInitSuccessCb();
