using System.Collections;
using Ondravel.Engine;
using Ondravel.Engine.Rendering;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Field;

/// <summary>
/// One rain drop: turned a little off the vertical, it plays its 20 frames once and goes back to the idle drops of
/// the run (<see cref="C_Battle_Manager.List_WeatherObj_Empty"/>).
/// </summary>
public sealed class C_Battle_WeatherObj : Component
{
    public const int RainA = 1;
    public const int RainB = 2;
    public const int FrameCount = 20;

    public Entity? Obj_WeatherObj;
    public Transform? Transform_ObjWeatherObj;
    public SpriteRenderer? SpriteRenderer_WeatherObj;

    /// <summary>The frames the drop is playing.</summary>
    public Sprite?[] ApplySpriteList_WeatherObj = new Sprite?[FrameCount];

    /// <summary>The frames of the fine and of the heavy rain; the template fills both.</summary>
    public Sprite?[] SpriteList_RainA = new Sprite?[FrameCount];
    public Sprite?[] SpriteList_RainB = new Sprite?[FrameCount];

    /// <summary>The run's random sequence, given by the run when it makes the drop; without it a drop falls at its smallest angle.</summary>
    public GameRandom? Random { get; set; }

    private readonly WaitForSeconds _frameA = new(0.035f);
    private readonly WaitForSeconds _frameB = new(0.034f);

    /// <summary>1 starts a fine drop, 2 a heavy one; any other kind does nothing.</summary>
    public void Start_WeatherObj(int WeatherObjID)
    {
        if (WeatherObjID == RainA)
            StartTask(nameof(RainA_Animation));
        else if (WeatherObjID == RainB)
            StartTask(nameof(RainB_Animation));
    }

    private IEnumerator RainA_Animation() => Fall(SpriteList_RainA, 10, 30, _frameA);

    private IEnumerator RainB_Animation() => Fall(SpriteList_RainB, 12, 35, _frameB);

    private IEnumerator Fall(Sprite?[] frames, int minAngle, int maxAngleExcluded, WaitForSeconds frame)
    {
        ApplySpriteList_WeatherObj = frames;
        Transform turned = Transform_ObjWeatherObj ?? Transform;
        turned.LocalRotation = Random?.Range(minAngle, maxAngleExcluded) ?? minAngle;
        for (int i = 0; i < FrameCount; i++)
        {
            if (SpriteRenderer_WeatherObj is not null)
                SpriteRenderer_WeatherObj.Sprite = ApplySpriteList_WeatherObj[i];
            yield return frame;
        }
        if (SpriteRenderer_WeatherObj is not null)
            SpriteRenderer_WeatherObj.Sprite = Z_Database.Sprite_Trans;
        C_Battle_Manager.List_WeatherObj_Empty.Add(this);
        // Hiding the drop ends this task, so it comes last.
        (Obj_WeatherObj ?? Entity).SetActive(false);
    }
}
