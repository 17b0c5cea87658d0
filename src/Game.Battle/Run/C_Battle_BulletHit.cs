using System.Collections;
using Ondravel.Engine;
using Ondravel.Engine.Rendering;
using Ondravel.Game.Core.Foundation.Sound;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Run;

/// <summary>
/// A pooled hit spark, one of the run's free list of 200: started with a hit id, it plays the id's sound, shows six
/// frames of 0.075 s (the electric form ten of 0.125 s), then shows the empty picture, deactivates itself and rejoins
/// the end of the free list, which is taken from the front, so sparks are reused first in, first out.
/// </summary>
public sealed class C_Battle_BulletHit : Component
{
    public const int FrameCount = 6, ElectricFrameCount = 10;
    public const float FrameSeconds = 0.075f, ElectricFrameSeconds = 0.125f;

    /// <summary>The instant-kill spark, always shown unturned.</summary>
    public const int UnturnedHitId = 11;

    private readonly WaitForSeconds _frameWait = new(FrameSeconds);
    private readonly ProjectileRoutine _sparkRoutine;
    private int _frames = FrameCount;
    private GameRandom? _fallbackRandom;

    public C_Battle_BulletHit() => _sparkRoutine = new ProjectileRoutine(SparkStep);

    public Entity? Obj_BulletHit;
    public Transform? Transform_BulletHit;
    public SpriteRenderer? MyRenderer;
    public Shader? ShaderGUItext;
    public Shader? ShaderSpritesDefault;
    public SpriteRenderer? SpriteRenderer_BulletHit;

    /// <summary>The run controller that made the spark; its random sequence turns the sparks.</summary>
    public C_Battle_Manager? BattleManager { get; set; }

    /// <summary>Hit id: selects the sound and the frame pictures.</summary>
    public int Apply_BulletHitID;

    /// <summary>The strike's critical flag; stored only.</summary>
    public bool IsCritical;

    protected override void Awake() => Transform_BulletHit ??= Transform;

    public void BulletHitStart(BattleProjectileBase.BulletId bulletHitID, bool isCritical) => BulletHitStart((int)bulletHitID, isCritical);

    public void BulletHitStart(int PApply_BulletHitID, bool PIsCritical) => Begin(PApply_BulletHitID, PIsCritical, FrameCount, FrameSeconds);

    public void BulletHitStart_Electric(int PApply_BulletHitID, bool PIsCritical) =>
        Begin(PApply_BulletHitID, PIsCritical, ElectricFrameCount, ElectricFrameSeconds);

    public IEnumerator BulletHit_Animation() => _sparkRoutine;

    public IEnumerator BulletHit_Animation_Electric() => _sparkRoutine;

    private void Begin(int hitId, bool isCritical, int frameCount, float frameSeconds)
    {
        Apply_BulletHitID = hitId;
        IsCritical = isCritical;
        if (Transform_BulletHit is not null)
            Transform_BulletHit.LocalRotation = hitId == UnturnedHitId ? 0f : NextTurn();
        _frames = frameCount;
        _frameWait.Seconds = frameSeconds;
        StartTask(_sparkRoutine);
    }

    private int NextTurn() => (BattleManager?.Random ?? (_fallbackRandom ??= new GameRandom(Apply_BulletHitID + 1))).Range(0, 360);

    private bool SparkStep(int step, out object? wait)
    {
        if (step == 0)
            V_SoundManager.Instance.PlaySound("BulletHit", Apply_BulletHitID);
        if (step < _frames)
        {
            ShowFrame(step);
            wait = _frameWait;
            return true;
        }
        wait = null;
        Entity.SetActive(false);
        if (SpriteRenderer_BulletHit is not null)
            SpriteRenderer_BulletHit.Sprite = Z_Database.Sprite_Trans;
        C_Battle_Manager.List_BulletHit_Empty.Add(this);
        return false;
    }

    private void ShowFrame(int frame)
    {
        if (SpriteRenderer_BulletHit is null)
            return;
        Sprite?[] list = Z_Database.BulletHitFrames[frame];
        int id = Apply_BulletHitID;
        SpriteRenderer_BulletHit.Sprite = (uint)id < (uint)list.Length ? list[id] : null;
    }
}
