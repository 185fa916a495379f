namespace SongForge.Level;

/// <summary>The set pieces a level is made of.</summary>
internal enum Pattern
{
    Coins,
    FoodChoice,
    FoodLine,
    FoodRow,
    DoorPair,
    WallGate,
    DodgeWall,
    Cube,
    Slide,
    Glass,
    Jump,
    SideGap,
    MovingDoor,
    Steer,
}
