using System.Collections;
using System.Numerics;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.Animation;
using Ondravel.Engine.Physics;
using Ondravel.Engine.Resources;
using Ondravel.Game.Core.Managers;

namespace Ondravel.Game.Lobby.Hub;

/// <summary>
/// One lobby walker: pauses, then walks a random way for a random time, over and over; bumping into another
/// walker ends the walk early. The animator's "dir" is 4 walking left, 5 standing, 6 walking right; a walker that
/// stops after walking left is mirrored so it keeps facing left while it stands.
/// </summary>
public sealed class MainLobbyCharacterAgent : Component, ICollisionListener
{
    public const string DirectionParameter = "dir";
    public const int DirLeft = 4;
    public const int DirStand = 5;
    public const int DirRight = 6;

    public Vector2 delayRange;
    public Vector2 moveSpeedRange;
    public Vector2 moveTimeRange;
    public Animator? animator;
    public TaskHandle? aiTask;
    public float delay;
    public float moveSpeed;
    public Vector3 moveVector;
    public float moveTime;
    public bool moveCancelToken;

    /// <summary>The walker's draws; a seeded generator in tests.</summary>
    public Random Random { get; set; } = new();

    /// <summary>The character this walker shows; 0 before it is assigned.</summary>
    public int ClassId { get; private set; }

    public void SetAgent(int classId, float delayRange_x, float delayRange_y, float moveSpeedRange_x, float moveSpeedRange_y,
        float moveTimeRange_x, float moveTimeRange_y)
    {
        ClassId = classId;
        Entity.SetActive(true);
        animator = Entity.GetComponentInChildren<Animator>(includeInactive: true);
        delayRange = new Vector2(delayRange_x, delayRange_y);
        moveSpeedRange = new Vector2(moveSpeedRange_x, moveSpeedRange_y);
        moveTimeRange = new Vector2(moveTimeRange_x, moveTimeRange_y);
        if (animator is not null && CharacterDataManager.Instance.GetInfo(classId) is { } info
            && Assets.Load<AnimatorController>(info.AnimationResourcePath) is { } controller)
        {
            animator.Controller = controller;
            if (controller.States.Count > 0)
                animator.Play(controller.States[0].Name);
        }
        if (aiTask is not { IsRunning: true })
            aiTask = StartTask(RunAgent());
    }

    public IEnumerator RunAgent()
    {
        int dir = Random.Next(DirLeft, DirRight + 1);
        AnimationIdleFlip(dir);
        animator?.SetInteger(DirectionParameter, dir);
        yield return new WaitForSeconds(delay);
        while (true)
        {
            float t = 0f;
            while (!moveCancelToken && t < moveTime)
            {
                yield return WaitForFixedUpdate.Instance;
                Move();
                t += Time.DeltaTime;
            }
            moveCancelToken = false;
            StartRandomWalk();
            yield return new WaitForSeconds(delay);
        }
    }

    public void StartRandomWalk()
    {
        if (animator is not null)
        {
            AnimationIdleFlip(DirStand);
            animator.SetInteger(DirectionParameter, DirStand);
        }
        delay = Between(delayRange);
        moveSpeed = Between(moveSpeedRange);
        moveTime = Between(moveTimeRange);
        moveVector = RandomDirection();
    }

    public void Move()
    {
        if (animator is null)
            return;
        Entity.Transform.Position += moveVector * moveSpeed * Time.DeltaTime;
        int dir = moveVector.Length() <= 0.1f ? DirStand : moveVector.X < 0f ? DirLeft : DirRight;
        AnimationIdleFlip(dir);
        animator.SetInteger(DirectionParameter, dir);
    }

    /// <summary>Mirrors the animator's entity exactly when the walker stops after walking left.</summary>
    public void AnimationIdleFlip(int dir)
    {
        if (animator is null)
            return;
        int current = animator.GetInteger(DirectionParameter);
        if (dir == current)
            return;
        bool mirrored = current == DirLeft && dir == DirStand;
        Vector3 scale = animator.Entity.Transform.LocalScale;
        if (mirrored != scale.X < 0f)
            animator.Entity.Transform.LocalScale = scale with { X = -scale.X };
    }

    public void OnCollisionEnter(Collision collision) => moveCancelToken = true;

    private float Between(Vector2 range) => range.X + (float)Random.NextDouble() * (range.Y - range.X);

    // A uniform point of the unit disc, made unit length; the centre itself stays a standstill.
    private Vector3 RandomDirection()
    {
        float x, y;
        do
        {
            x = (float)(Random.NextDouble() * 2.0 - 1.0);
            y = (float)(Random.NextDouble() * 2.0 - 1.0);
        }
        while (x * x + y * y > 1f);
        var point = new Vector3(x, y, 0f);
        return point.LengthSquared() > 0f ? Vector3.Normalize(point) : point;
    }
}
