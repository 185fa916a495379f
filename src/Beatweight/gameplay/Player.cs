using System.Numerics;
using Beatweight.Core;
using Beatweight.Engine;

namespace Beatweight.Gameplay;

/// <summary>
/// The runner under the player root.
/// TODO: the real model (body meshes, blend shapes, motions) arrives with the templates; until then
/// a plain figure stands in so the scene shows where the runner is.
/// </summary>
public sealed class Player
{
    public Player(string name)
    {
        Root = new GameObject(name, GameCommons.PlayerTrans);
        Root.Layer = 9;
        Root.Transform.LocalPosition = new Vector3(0f, -0.4f, 0f);
        var body = new GameObject("Body", Root.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        body.Transform.LocalScale = new Vector3(0.7f, 1.1f, 0.5f);
        body.AddComponent<MeshRenderer>().Color = new Rgba(255, 170, 60);
        var head = new GameObject("Head", Root.Transform);
        head.Transform.LocalPosition = new Vector3(0f, 1.75f, 0f);
        head.Transform.LocalScale = new Vector3(0.55f, 0.55f, 0.55f);
        var headMesh = head.AddComponent<MeshRenderer>();
        headMesh.Mesh = MeshKind.Sphere;
        headMesh.Color = new Rgba(255, 214, 170);
    }

    public GameObject Root { get; }

    public int AnimationState { get; private set; }

    public void PlayAnimator(int ani) => AnimationState = ani;
}
