using static Beatweight.Gameplay.PlayerMotionJoint;

namespace Beatweight.Gameplay;

// The motions, one method each. Angles are degrees on the joints' own axes: x swings a limb
// (negative: forward), z spreads it sideways (the left side's outward is negative), y turns it.
// A knee's positive x bends the shin back, an elbow's negative x bends the forearm forward.
public sealed partial class PlayerMotion
{
    private const float Tau = MathF.Tau;
    private const float LeaveSlideTime = 0.45f;
    private const float JumpOnBlockTime = 0.55f;
    private const float LeaveBlockTime = 0.5f;

    // 0: standing, breathing; a heavier runner stands wider with the arms off the body.
    private static void Idle(float t, float blend, PlayerMotionPose p)
    {
        float breath = Wave(t, 0.45f);
        p.Set(Spine, 1f + (1.2f * breath));
        p.Set(Chest, -1.5f * breath);
        p.Set(Head, 3f - breath, 0f, 2f * Wave(t, 0.2f));
        float armOut = 7f + (16f * blend) + (1.5f * breath);
        p.Set(ShoulderL, 3f, 0f, -armOut);
        p.Set(ShoulderR, 3f, 0f, armOut);
        p.Set(ElbowL, -10f);
        p.Set(ElbowR, -10f);
        float stance = 3f + (6f * blend);
        p.Set(LegL, 0f, 0f, -stance);
        p.Set(LegR, 0f, 0f, stance);
        p.Set(KneeL, 2f);
        p.Set(KneeR, 2f);
        p.HipsOffset.Y = 0.006f * breath;
    }

    // 1: the run. At blend 0 a light jog (long stride, high heels, pumping arms, leaning in); at
    // blend 1 a heavy waddle (short slow steps, legs apart, rocking side to side, arms held out).
    private static void Run(float t, float blend, PlayerMotionPose p)
    {
        float b = blend;
        float phase = t * Lerp(1.45f, 1.0f, b) * Tau;
        float s = MathF.Sin(phase);
        float c = MathF.Cos(phase);
        float stride = Lerp(38f, 16f, b);
        float spread = Lerp(2f, 11f, b);
        p.Set(LegL, -stride * s, 0f, -spread);
        p.Set(LegR, stride * s, 0f, spread);
        float kneeRest = Lerp(10f, 6f, b);
        float kneeLift = Lerp(72f, 24f, b);
        p.Set(KneeL, kneeRest + (kneeLift * MathF.Max(0f, c)));
        p.Set(KneeR, kneeRest + (kneeLift * MathF.Max(0f, -c)));

        float swing = Lerp(36f, 14f, b);
        float armOut = Lerp(10f, 40f, b);
        p.Set(ShoulderL, swing * s, 0f, -armOut);
        p.Set(ShoulderR, -swing * s, 0f, armOut);
        float elbow = -Lerp(82f, 25f, b);
        p.Set(ElbowL, elbow);
        p.Set(ElbowR, elbow);

        float rock = Lerp(0f, 9f, b) * s;
        p.Set(Hips, 0f, Lerp(8f, 3f, b) * s, rock);
        p.Set(Spine, Lerp(10f, -5f, b), 0f, -0.4f * rock);
        p.Set(Chest, 0f, -Lerp(10f, 2f, b) * s);
        p.Set(Head, Lerp(-4f, 2f, b), 0f, -0.5f * rock);
        // The jog floats a little between steps; the waddle stays down.
        p.HipsOffset.Y = Lerp(0.035f, 0.01f, b) * MathF.Abs(c);
    }

    // 3: sliding on water: crouched, arms out for balance, swaying.
    private static void Slide(float t, PlayerMotionPose p)
    {
        float sway = Wave(t, 0.8f);
        p.Set(LegL, -50f, 0f, -8f);
        p.Set(KneeL, 85f);
        p.Set(LegR, -20f, 0f, 8f);
        p.Set(KneeR, 75f);
        p.Set(Hips, 0f, 5f * Wave(t, 1.7f), 6f * sway);
        p.Set(Spine, 18f);
        p.Set(Chest, 5f);
        p.Set(Head, -12f, 0f, -4f * sway);
        p.Set(ShoulderL, -10f, 0f, -82f + (8f * sway));
        p.Set(ShoulderR, -10f, 0f, 82f + (8f * sway));
        p.Set(ElbowL, -15f);
        p.Set(ElbowR, -15f);
    }

    // 4: out of the slide: a little hop up from the crouch, arms coming down.
    private static void LeaveSlide(float u, PlayerMotionPose p)
    {
        float arc = MathF.Sin(MathF.PI * u);
        p.Planted = false;
        p.HipsOffset.Y = 0.28f * arc;
        p.Set(LegL, -35f * arc, 0f, -4f);
        p.Set(LegR, -35f * arc, 0f, 4f);
        p.Set(KneeL, 70f * arc);
        p.Set(KneeR, 70f * arc);
        float arms = (82f * (1f - u)) + 12f;
        p.Set(ShoulderL, -40f * arc, 0f, -arms);
        p.Set(ShoulderR, -40f * arc, 0f, arms);
        p.Set(Spine, 10f * arc);
        p.Set(Head, -8f * arc);
    }

    // 5: a jump up onto a block: tucked legs, arms reaching up.
    private static void JumpOnBlock(float u, PlayerMotionPose p)
    {
        float lift = MathF.Sin(MathF.PI * u);
        p.Planted = false;
        p.HipsOffset.Y = 0.45f * lift;
        p.Set(LegL, -70f * lift);
        p.Set(KneeL, 100f * lift);
        p.Set(LegR, -40f * lift);
        p.Set(KneeR, 90f * lift);
        p.Set(ShoulderL, -150f * lift, 0f, -15f * lift);
        p.Set(ShoulderR, -150f * lift, 0f, 15f * lift);
        p.Set(Spine, 12f * lift);
        p.Set(Head, -10f * lift);
    }

    // 6: a hop down off a block: one leg reaching down, arms flung out.
    private static void LeaveBlock(float u, PlayerMotionPose p)
    {
        float lift = MathF.Sin(MathF.PI * u);
        p.Planted = false;
        p.HipsOffset.Y = 0.18f * lift;
        p.Set(LegL, -25f * lift);
        p.Set(KneeL, 30f * lift);
        p.Set(LegR, 10f * lift);
        p.Set(KneeR, 60f * lift);
        p.Set(ShoulderL, -20f * lift, 0f, -100f * lift);
        p.Set(ShoulderR, -20f * lift, 0f, 100f * lift);
        p.Set(Head, 15f * lift);
    }

    // 7: too fat: a growing wobble with flailing arms, then a flop onto the back, with a jiggle.
    private void DieTooFat(float t, PlayerMotionPose p)
    {
        float grow = Math.Clamp(t / 1.1f, 0f, 1f);
        float fall = Smooth((t - 1.1f) / 0.5f);
        float wobble = Wave(t, 2.6f) * (6f + (14f * grow)) * (1f - fall);
        float flail = Wave(t, 3.1f);
        p.Set(Hips, -88f * fall, 0f, wobble);
        p.Set(Spine, 0f, 0f, -0.4f * wobble);
        p.Set(Head, Lerp(-10f, 10f, fall), 0f, 0.6f * wobble);
        p.Set(ShoulderL, Lerp(-30f * Wave(t, 2f), 0f, fall), 0f, Lerp(-(45f + (25f * flail)), -80f, fall));
        p.Set(ShoulderR, Lerp(30f * Wave(t, 2f), 0f, fall), 0f, Lerp(45f + (25f * Wave(t, 3.1f, 0.25f)), 80f, fall));
        p.Set(ElbowL, -30f * (1f - fall));
        p.Set(ElbowR, -30f * (1f - fall));
        p.Set(LegL, -25f * fall, 0f, -10f - (15f * fall));
        p.Set(LegR, -25f * fall, 0f, 10f + (15f * fall));
        p.Set(KneeL, 15f + (10f * fall));
        p.Set(KneeR, 15f + (10f * fall));
        if (fall > 0f)
        {
            // On the back, the hips rest just above the ground; the body bounces once or twice.
            p.Plant(halfLeg);
            float settle = t - 1.6f;
            float bounce = settle > 0f ? 0.06f * MathF.Exp(-4f * settle) * MathF.Abs(MathF.Sin(14f * settle)) : 0f;
            p.HipsOffset.Y = Lerp(p.HipsOffset.Y, -0.5f, fall) + bounce;
            p.HipsOffset.Z = -0.3f * fall;
        }
    }

    // 8: too thin: the knees give way, the head drops, and the runner faints onto the side.
    private void DieTooThin(float t, PlayerMotionPose p)
    {
        float buckle = Smooth(t / 0.45f);
        float topple = Smooth((t - 0.45f) / 0.7f);
        p.Set(LegL, -55f * buckle, 0f, -4f);
        p.Set(LegR, -55f * buckle, 0f, 4f);
        p.Set(KneeL, 85f * buckle);
        p.Set(KneeR, 85f * buckle);
        p.Set(Hips, 0f, 0f, 80f * topple);
        p.Set(Spine, 25f * buckle);
        p.Set(Head, 35f * buckle, 0f, 15f * topple);
        p.Set(ShoulderL, -10f * buckle, 0f, -4f);
        p.Set(ShoulderR, -10f * buckle, 0f, 4f + (30f * topple));
        p.Set(ElbowL, -5f);
        p.Set(ElbowR, -5f);
        if (topple > 0f)
        {
            p.Plant(halfLeg);
            p.HipsOffset.Y = Lerp(p.HipsOffset.Y, -0.5f, topple);
            p.HipsOffset.X = -0.25f * topple;
        }
    }

    // 9: hit a wall: thrown back with the arms flung up, then sitting, dazed.
    private void HitWall(float t, PlayerMotionPose p)
    {
        float recoil = Smooth(t / 0.22f);
        float sit = Smooth((t - 0.22f) / 0.53f);
        float daze = t > 0.75f ? 1f : 0f;
        p.HipsOffset.Z = Lerp(-0.35f * recoil, -0.45f, sit);
        p.Set(Spine, Lerp(-30f * recoil, -15f, sit));
        p.Set(Head, Lerp(-25f * recoil, -6f + (8f * MathF.Cos(t * 1.3f * Tau) * daze), sit), 0f, 12f * Wave(t, 1.3f) * daze);
        p.Set(ShoulderL, Lerp(-100f * recoil, 35f, sit), 0f, Lerp(-20f * recoil, -25f, sit));
        p.Set(ShoulderR, Lerp(-100f * recoil, 35f, sit), 0f, Lerp(20f * recoil, 25f, sit));
        p.Set(ElbowL, -10f * (1f - sit));
        p.Set(ElbowR, -10f * (1f - sit));
        p.Set(LegL, Lerp(-20f * recoil, -85f, sit), 0f, -6f);
        p.Set(LegR, Lerp(0f, -85f, sit), 0f, 6f);
        p.Set(KneeL, Lerp(15f * recoil, 8f, sit));
        p.Set(KneeR, 8f * sit);
        if (sit > 0f)
        {
            p.Plant(halfLeg);
            p.HipsOffset.Y = Lerp(p.HipsOffset.Y, -0.58f, sit);
        }
    }

    // 10: falling: tumbling head over heels down out of sight, arms and legs flailing.
    private static void Fall(float t, PlayerMotionPose p)
    {
        p.Planted = false;
        p.HipsOffset.Y = -MathF.Min(2.2f * t * t, 8f);
        p.HipsOffset.Z = 0.5f * t;
        p.Set(Hips, 260f * t);
        p.Set(Head, -20f);
        p.Set(ShoulderL, -150f + (25f * Wave(t, 3.3f)), 0f, -30f);
        p.Set(ShoulderR, -150f + (25f * Wave(t, 3.3f, 0.25f)), 0f, 30f);
        p.Set(ElbowL, -20f);
        p.Set(ElbowR, -20f);
        float kick = 35f * Wave(t, 2.7f);
        p.Set(LegL, -kick, 0f, -8f);
        p.Set(LegR, kick, 0f, 8f);
        p.Set(KneeL, 40f);
        p.Set(KneeR, 40f);
    }

    // 11: landing on a trampoline: a deep crouch, arms swung back, ready to spring.
    private static void Crouch(float t, PlayerMotionPose p)
    {
        float k = Smooth(t / 0.18f);
        p.Set(LegL, -60f * k, 0f, -5f);
        p.Set(LegR, -60f * k, 0f, 5f);
        p.Set(KneeL, 95f * k);
        p.Set(KneeR, 95f * k);
        p.Set(Spine, 30f * k);
        p.Set(Head, -10f * k);
        p.Set(ShoulderL, 55f * k, 0f, -12f);
        p.Set(ShoulderR, 55f * k, 0f, 12f);
        p.Set(ElbowL, -10f);
        p.Set(ElbowR, -10f);
        p.HipsOffset.Y = 0.02f * Wave(t, 4f) * k;
    }

    // 12: thrown by a trampoline: a spread-eagle somersault, then gliding spread out.
    private static void Thrown(float t, PlayerMotionPose p)
    {
        float u = Math.Clamp(t / 0.9f, 0f, 1f);
        float flap = t > 0.9f ? 10f * Wave(t - 0.9f, 1.5f) : 0f;
        p.Planted = false;
        p.HipsOffset.Y = 0.35f * MathF.Sin(MathF.PI * u);
        p.Set(Hips, 360f * Smooth(u));
        p.Set(Head, -10f);
        p.Set(ShoulderL, 0f, 0f, -125f - flap);
        p.Set(ShoulderR, 0f, 0f, 125f + flap);
        p.Set(LegL, 0f, 0f, -32f);
        p.Set(LegR, 0f, 0f, 32f);
        p.Set(KneeL, 5f);
        p.Set(KneeR, 5f);
    }

    // 20: waiting to start: turned to the camera, hands to the face, sobbing.
    private static void Ready(float t, PlayerMotionPose p)
    {
        float sob = MathF.Abs(Wave(t, 0.8f));
        float shake = Wave(t, 7f) * sob;
        p.Set(Hips, 0f, 180f);
        p.Set(Spine, 4f);
        p.Set(Chest, 5f + (5f * sob));
        p.Set(Head, 14f + (4f * sob));
        p.Set(ShoulderL, -75f + (4f * shake), 0f, 22f);
        p.Set(ShoulderR, -75f - (4f * shake), 0f, -22f);
        p.Set(ElbowL, -115f);
        p.Set(ElbowR, -115f);
        p.Set(LegL, 0f, 0f, 5f);
        p.Set(LegR, 0f, 0f, -5f);
        p.Set(KneeL, 8f);
        p.Set(KneeR, 8f);
        p.HipsOffset.Y = -0.01f * sob;
    }

    // 21: the song is won: turned to the camera at the side, jumping with both arms up.
    private void Cheer(float t, PlayerMotionPose p)
    {
        float hop = MathF.Max(0f, Wave(t, 2.2f));
        float land = MathF.Max(0f, -Wave(t, 2.2f));
        float wave = 20f * Wave(t, 4.4f);
        p.Set(Hips, 0f, 90f);
        p.Set(Head, -12f);
        p.Set(ShoulderL, 0f, 0f, -150f + wave);
        p.Set(ShoulderR, 0f, 0f, 150f - wave);
        p.Set(ElbowL, -15f);
        p.Set(ElbowR, -15f);
        p.Set(LegL, -30f * land, 0f, -4f);
        p.Set(LegR, -30f * land, 0f, 4f);
        p.Set(KneeL, 45f * land);
        p.Set(KneeR, 45f * land);
        p.Plant(halfLeg);
        p.HipsOffset.Y += 0.16f * hop;
    }

    // 22: the end of a won song: facing the camera, one fist up, the other hand on the hip.
    private static void Final(float t, PlayerMotionPose p)
    {
        float sway = Wave(t, 0.5f);
        p.Set(Hips, 0f, 180f, 5f + (1.5f * sway));
        p.Set(Spine, 0f, 0f, -4f);
        p.Set(Head, -5f, 0f, -8f);
        p.Set(ShoulderR, -10f, 0f, 155f);
        p.Set(ElbowR, -25f);
        p.Set(ShoulderL, 10f, 0f, -42f);
        p.Set(ElbowL, 0f, 0f, 95f);
        p.Set(LegL, 0f, 0f, -9f);
        p.Set(LegR, -12f, 0f, 4f);
        p.Set(KneeR, 14f);
    }

    // 23: the song is lost: down on the knees, head hung, sighing.
    private static void Sad(float t, PlayerMotionPose p)
    {
        p.Set(LegL, 0f, 0f, -5f);
        p.Set(LegR, 0f, 0f, 5f);
        p.Set(KneeL, 92f);
        p.Set(KneeR, 92f);
        p.Set(Spine, 28f);
        p.Set(Chest, 8f + (2f * Wave(t, 0.5f)));
        p.Set(Head, 32f);
        p.Set(ShoulderL, -15f, 0f, -4f);
        p.Set(ShoulderR, -15f, 0f, 4f);
        p.Set(ElbowL, -20f);
        p.Set(ElbowR, -20f);
    }

    private static float Wave(float t, float hz, float phase = 0f) => MathF.Sin(((t * hz) + phase) * Tau);

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}
