using Beatweight.Engine;

namespace Beatweight.Core;

/// <summary>
/// The scene's fixed objects, declared once: each with the path it must stand at and the component
/// the game needs of it. The scene definition fills one of these as it builds the scene, and
/// <see cref="GameCommons"/> takes its references from it, so nothing finds a fixed object again by a
/// path string. Leaving a handle unset fails the build; one that stands anywhere but at its declared
/// path fails <see cref="Check"/> at start with both paths in the message.
/// </summary>
public sealed class SceneObjects
{
    public const string GamePath = "Game";
    public const string ScenesPath = "Game/Scenes";
    public const string PlayerPath = "Game/Player";
    public const string MusicSourcePath = "Game/Audio/MusicSource";
    public const string BGSourcePath = "Game/Audio/AudioSource";
    public const string PlayerCameraPath = "Game/PlayerCamera";
    public const string EffectsPath = "Game/Effects";
    public const string FirstLayerPath = "Game/UIRoot/FirstLayer";
    public const string SecondLayerPath = "Game/UIRoot/SecondLayer";
    public const string ThirdLayerPath = "Game/UIRoot/ThirdLayer";
    public const string UICameraPath = "Game/UIRoot/UICamera";
    public const string LightPath = "Game/Directional Light";

    /// <summary>The scene root; receives the task host.</summary>
    public required GameObject Game { get; init; }

    /// <summary>Parent of the built course and of the pooled track objects.</summary>
    public required GameObject Scenes { get; init; }

    /// <summary>The player root, moved forward by the run; the runner is built under it.</summary>
    public required GameObject Player { get; init; }

    public required AudioSource MusicSource { get; init; }

    public required AudioSource BGSource { get; init; }

    public required Camera PlayerCamera { get; init; }

    /// <summary>Parent of the pooled effects.</summary>
    public required GameObject Effects { get; init; }

    public required GameObject FirstLayer { get; init; }

    public required GameObject SecondLayer { get; init; }

    public required GameObject ThirdLayer { get; init; }

    public required Camera UICamera { get; init; }

    public required Light Light { get; init; }

    /// <summary>Declared paths the scene was built without (tests leave objects out); empty stand-ins hold their places.</summary>
    public IReadOnlyList<string> Missing { get; init; } = [];

    /// <summary>Every fixed object with its declared path, in the scene's order.</summary>
    public IReadOnlyList<(string Path, GameObject Object)> Declared() =>
    [
        (GamePath, Game), (ScenesPath, Scenes), (PlayerPath, Player),
        (MusicSourcePath, MusicSource.GameObject), (BGSourcePath, BGSource.GameObject),
        (PlayerCameraPath, PlayerCamera.GameObject), (EffectsPath, Effects),
        (FirstLayerPath, FirstLayer), (SecondLayerPath, SecondLayer), (ThirdLayerPath, ThirdLayer),
        (UICameraPath, UICamera.GameObject), (LightPath, Light.GameObject),
    ];

    /// <summary>
    /// Throws <see cref="InvalidOperationException"/> naming the object when a handle is not the
    /// live object found at its declared path (so two handles can never share an object either).
    /// </summary>
    public void Check()
    {
        foreach ((string path, GameObject obj) in Declared())
        {
            if (obj.IsDestroyed)
                throw new InvalidOperationException("the scene object declared at " + path + " is destroyed");
            if (obj.Path != path)
                throw new InvalidOperationException("the scene object declared at " + path + " stands at " + obj.Path);
            if (!ReferenceEquals(Scene.Find(path), obj))
                throw new InvalidOperationException("the scene object declared at " + path + " is not the one the scene has there");
        }
    }
}
