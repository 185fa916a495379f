using System.Numerics;
using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Services;

namespace Beatweight.Gameplay;

/// <summary>
/// What steers the runner this frame, as one drag: the mouse or a finger, or else the arrow keys
/// (and A/D, the d-pad), or else the gamepad's stick. A key or the stick moves a pointer of its own
/// at a steady speed, so a drag by key is judged exactly as a drag by mouse. Changing from one to
/// another starts a new drag. While a full-screen ad covers the game nothing steers.
/// </summary>
public sealed class RunSteering
{
    /// <summary>Pixels a second a held key or a full stick moves its pointer.</summary>
    public const string SpeedSetting = "Input:KeySteerSpeed";

    /// <summary>A stick nearer the middle than this counts as let go.</summary>
    public const float StickDeadZone = 0.2f;

    private Source active;
    private float virtualX;

    private enum Source
    {
        None,
        Pointer,
        Keys,
        Stick,
    }

    // Faster than this a key jumps the road from side to side in one frame anyway.
    private const float MaxKeySpeed = 100_000f;

    /// <summary>Pixels a second; 1,440 crosses the road in about a third of a second.</summary>
    public float KeySpeed { get; set; } = GameSettings.GetFloat(SpeedSetting, 1440f, min: 1f, max: MaxKeySpeed);

    /// <summary>Whether a drag is held this frame.</summary>
    public bool Held { get; private set; }

    /// <summary>Whether the drag began this frame.</summary>
    public bool Pressed { get; private set; }

    /// <summary>Where the drag's pointer is, in pixels.</summary>
    public Vector3 Position { get; private set; }

    /// <summary>Reads this frame's input.</summary>
    public void Update(float deltaTime)
    {
        if (AdManager.Instance?.TakesInput == true)
        {
            active = Source.None;
            Held = false;
            Pressed = false;
            return;
        }
        int keys = (Input.GetKey(Key.Right) || Input.GetKey(Key.D) || Input.GetKey(Key.PadRight) ? 1 : 0)
            - (Input.GetKey(Key.Left) || Input.GetKey(Key.A) || Input.GetKey(Key.PadLeft) ? 1 : 0);
        float stick = Input.StickX;
        bool keyHeld = Input.GetKey(Key.Right) || Input.GetKey(Key.D) || Input.GetKey(Key.PadRight)
            || Input.GetKey(Key.Left) || Input.GetKey(Key.A) || Input.GetKey(Key.PadLeft);
        Source now = Input.PointerHeld ? Source.Pointer
            : keyHeld ? Source.Keys
            : MathF.Abs(stick) > StickDeadZone ? Source.Stick
            : Source.None;
        Pressed = now != Source.None && (now != active || (now == Source.Pointer && Input.PointerPressed));
        active = now;
        Held = now != Source.None;
        if (now == Source.Pointer)
        {
            Vector2 pointer = Input.PointerPosition;
            Position = new Vector3(pointer.X, pointer.Y, 0f);
            return;
        }
        if (Pressed)
            virtualX = 0f;
        else if (now == Source.Keys)
            virtualX += keys * KeySpeed * deltaTime;
        else if (now == Source.Stick)
            virtualX += stick * KeySpeed * deltaTime;
        Position = new Vector3(virtualX, 0f, 0f);
    }
}
