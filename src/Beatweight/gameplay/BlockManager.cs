using Beatweight.Core;
using Beatweight.Data;

namespace Beatweight.Gameplay;

/// <summary>
/// The level builder: turns a song's beat map into a course.
/// TODO: the build itself arrives with the course; until then the course is empty.
/// </summary>
public sealed class BlockManager : Singleton<BlockManager>
{
    public float Speed { get; private set; } = 10f;

    public float TotalLength { get; private set; }

    public SongDataManager songDataManager = null!;

    public SongListManager songListManger = null!;

    protected override void Init()
    {
        base.Init();
        songDataManager = SongDataManager.Instance;
        songListManger = SongListManager.Instance;
    }

    public override void Dispose()
    {
    }
}
