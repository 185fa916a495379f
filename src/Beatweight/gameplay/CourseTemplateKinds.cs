using Beatweight.Engine;

namespace Beatweight.Gameplay;

/// <summary>
/// The course's own component kinds and animator controllers for templates: spinning pickups, tiles
/// laid along stretched track pieces, edge pins, side switches, box-built numbers, the trampoline's
/// bounce and the end-stage figure. Start-up registers them (app/GameKinds), before the scene loads.
/// </summary>
public static class CourseTemplateKinds
{
    public static void Register()
    {
        if (Templates.HasComponent("Spin"))
            return;
        // Pins and side switches follow the pieces that moved, then the tiles are laid, once a frame
        // after the late ticks (the camera has moved); these systems stand in that stage from the
        // start, however many pins and sets the course then makes.
        World.Current.AddSystem(FrameStage.AfterLateUpdate, ZPin.LateStage);
        World.Current.AddSystem(FrameStage.AfterLateUpdate, SideSwitch.LateStage);
        World.Current.AddSystem(FrameStage.AfterLateUpdate, StripeTileSet.LateStage);
        Templates.RegisterComponent("Spin", static () => new Spin(), static (c, p) =>
        {
            c.Speed = p.GetFloat("speed", c.Speed);
            c.Bob = p.GetFloat("bob", c.Bob);
            c.BobRate = p.GetFloat("bobRate", c.BobRate);
        }, ["speed", "bob", "bobRate"]);
        Templates.RegisterComponent("StripeTiler", static () => new StripeTiler(), static (c, p) =>
        {
            c.Tile = p.GetString("tile", c.Tile);
            c.Spacing = p.GetFloat("spacing", c.Spacing);
            c.Scroll = p.GetFloat("scroll", c.Scroll);
            c.Margin = p.GetFloat("margin", c.Margin);
            c.Length = p.GetFloat("length", c.Length);
        }, ["tile", "spacing", "scroll", "margin", "length"]);
        Templates.RegisterComponent("ZPin", static () => new ZPin(), static (c, p) =>
        {
            c.AtEnd = p.GetBool("atEnd", c.AtEnd);
            c.Offset = p.GetFloat("offset", c.Offset);
        }, ["atEnd", "offset"]);
        Templates.RegisterComponent("SideSwitch", static () => new SideSwitch(), static (_, _) => { }, []);
        Templates.RegisterComponent("SegmentText", static () => new SegmentText(), static (c, p) =>
        {
            c.Text = p.GetString("text", c.Text);
            c.Height = p.GetFloat("height", c.Height);
            c.Stroke = p.GetFloat("stroke", c.Stroke);
            c.Depth = p.GetFloat("depth", c.Depth);
            c.Color = p.GetColor("color", c.Color);
            c.Lit = p.GetBool("lit", c.Lit);
            c.Aspect = p.GetFloat("aspect", c.Aspect);
            c.Gap = p.GetFloat("gap", c.Gap);
        }, ["text", "height", "stroke", "depth", "color", "lit", "aspect", "gap"]);
        Templates.RegisterAnimatorController("trampoline", static (_, _) => new TrampolineController());
        Templates.RegisterAnimatorController("endFigure", static (_, _) => new EndFigureController());
    }
}
