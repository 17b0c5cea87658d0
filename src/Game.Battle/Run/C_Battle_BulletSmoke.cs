using System.Collections;
using Ondravel.Engine;
using Ondravel.Engine.Rendering;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Run;

/// <summary>
/// A pooled smoke puff a straight shot leaves behind, one of the run's free list of 800: four frames of 0.12 s,
/// then the empty picture, deactivated and back at the end of the free list.
/// </summary>
public sealed class C_Battle_BulletSmoke : Component
{
    public const int FrameCount = 4;
    public const float FrameSeconds = 0.12f;

    private readonly WaitForSeconds _frameWait = new(FrameSeconds);
    private readonly ProjectileRoutine _puffRoutine;

    public C_Battle_BulletSmoke() => _puffRoutine = new ProjectileRoutine(PuffStep);

    public Entity? Obj_BulletSmoke;
    public SpriteRenderer? SpriteRenderer_BulletSmoke;

    /// <summary>Puff id: selects the frame pictures.</summary>
    public int Apply_BulletSmokeID;

    public void Start_BulletSmoke(int PBulletSmokerID)
    {
        Apply_BulletSmokeID = PBulletSmokerID;
        StartTask(_puffRoutine);
    }

    public IEnumerator Play_BulletSmoke() => _puffRoutine;

    private bool PuffStep(int step, out object? wait)
    {
        if (step < FrameCount)
        {
            if (SpriteRenderer_BulletSmoke is not null)
            {
                Sprite?[] list = Z_Database.BulletSmokeFrames[step];
                int id = Apply_BulletSmokeID;
                SpriteRenderer_BulletSmoke.Sprite = (uint)id < (uint)list.Length ? list[id] : null;
            }
            wait = _frameWait;
            return true;
        }
        wait = null;
        Entity.SetActive(false);
        if (SpriteRenderer_BulletSmoke is not null)
            SpriteRenderer_BulletSmoke.Sprite = Z_Database.Sprite_Trans;
        C_Battle_Manager.List_BulletSmoke_Empty.Add(Entity);
        return false;
    }
}
