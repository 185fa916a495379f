/*
 * Checks that SceneObjects.Check accepts fixed objects that stand at their declared paths and
 * throws, with an exact message, when one does not. Build makes the same small tree each time and
 * bends one spot of it according to a fault word. WrongDeclarations pairs those words with the
 * messages, and a word that matches no branch gives the sound scene.
 */
using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.App;

public sealed class SceneObjectsTests : EngineTest
{
    public static TheoryData<string, string> WrongDeclarations => new()
    {
        { "misspelt", "the scene object declared at Game/PlayerCamera stands at Game/PlayerCamra" },
        { "wrong parent", "the scene object declared at Game/PlayerCamera stands at Game/Effects/PlayerCamera" },
        { "shared", "the scene object declared at Game/UIRoot/SecondLayer stands at Game/UIRoot/FirstLayer" },
        { "destroyed", "the scene object declared at Game/Directional Light is destroyed" },
        { "shadowed", "the scene object declared at Game is not the one the scene has there" },
    };

    [Fact]
    public void A_scene_built_as_declared_passes_the_check()
    {
        SceneObjects objects = Build("");
        objects.Check();
        Assert.Equal(SceneObjects.UICameraPath, objects.UICamera.GameObject.Path);
    }

    [Theory]
    [MemberData(nameof(WrongDeclarations))]
    public void A_fixed_object_away_from_its_declared_path_fails_the_start_by_name(string fault, string message)
    {
        SceneObjects objects = Build(fault);
        InvalidOperationException e = Assert.Throws<InvalidOperationException>(objects.Check);
        Assert.Equal(message, e.Message);
    }

    // The fixed objects as the game's scene has them, with one fault put in.
    private static SceneObjects Build(string fault)
    {
        // Adds an earlier root that is also called Game, so that a lookup by that path does not
        // lead to the declared object.
        if (fault == "shadowed")
            _ = new GameObject("Scenes", new GameObject("Game").Transform);
        var game = new GameObject("Game");
        GameObject Child(string name, GameObject parent) => new(name, parent.Transform);
        var audio = Child("Audio", game);
        var ui = Child("UIRoot", game);
        GameObject effects = Child("Effects", game);
        // Effects has to exist before this line, because the wrong parent case hangs the correctly
        // named camera under it.
        GameObject camera = Child(fault == "misspelt" ? "PlayerCamra" : "PlayerCamera", fault == "wrong parent" ? effects : game);
        GameObject first = Child("FirstLayer", ui);
        GameObject light = Child("Directional Light", game);
        // In the shared case SecondLayer is given FirstLayer's object and no SecondLayer is
        // created, so the message reports the declared path against the first layer's.
        var objects = new SceneObjects
        {
            Game = game,
            Scenes = Child("Scenes", game),
            Player = Child("Player", game),
            MusicSource = Child("MusicSource", audio).AddComponent<AudioSource>(),
            BGSource = Child("AudioSource", audio).AddComponent<AudioSource>(),
            PlayerCamera = camera.AddComponent<Camera>(),
            Effects = effects,
            FirstLayer = first,
            SecondLayer = fault == "shared" ? first : Child("SecondLayer", ui),
            ThirdLayer = Child("ThirdLayer", ui),
            UICamera = Child("UICamera", ui).AddComponent<Camera>(),
            Light = light.AddComponent<Light>(),
        };
        // Comes after the light is stored, so the declaration still holds a reference to an object
        // that is gone by the time Check runs.
        if (fault == "destroyed")
            Scene.DestroyImmediate(light);
        return objects;
    }
}
