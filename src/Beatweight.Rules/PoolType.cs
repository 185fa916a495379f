namespace Beatweight.Rules;

/// <summary>The kind of a pooled track object; the pools and their configuration are keyed by it.</summary>
public enum PoolType
{
    None = 0,
    HotDog = 1,
    Hamburger = 2,
    Cola = 3,
    SlideRoad = 4,
    Road = 5,
    Money = 6,
    Salad = 7,
    DoorGreen = 8,
    DoorRed = 9,
    Cube = 10,
    Wall = 11,
    Trampoline = 12,
    End = 13,
    Glass = 14,
    RoadEmpty = 15,
    RoadEmpty2 = 16,
    DoorGreen1 = 17,
    DoorRed1 = 18,
    DoorGreen2 = 19,
    DoorRed2 = 20,
    DoorGreen3 = 21,
    DoorRed3 = 22,
    DoorGreen4 = 23,
    DoorRed4 = 24,
}
