namespace Beatweight.Services;

/// <summary>What a rewarded video pays for. The lower-case names go to analytics as "reward_type".</summary>
public enum UnlockType
{
    /// <summary>Revive after a death.</summary>
    revive = 0,

    /// <summary>Unlock a locked song.</summary>
    unlocksong = 1,
}
