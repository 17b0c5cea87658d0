using System.Collections;
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Animation;
using Ondravel.Engine.Interaction;

namespace Ondravel.Game.Core.Client.FieldAd;

/// <summary>
/// The prop that crosses the lobby field while a rewarded video is ready: it walks from one point to another in
/// physics steps and vanishes at the end or when tapped. What a stop and a tap lead to is wired through
/// <see cref="stopMoveEvent"/> and <see cref="clickEvent"/>; a tap stops the prop first. Its animator's "dir" is
/// 4 for a walk towards negative x, else 6.
/// </summary>
public sealed class MainLobbyFieldAdProp : Component, IWorldTapHandler
{
    public const string DirectionParameter = "dir";
    public const int DirectionLeft = 4;
    public const int DirectionRight = 6;

    /// <summary>World units per second.</summary>
    public float MoveSpeed = 1.5f;

    public MainLobbyFieldAd? FieldAd;

    /// <summary>Raised whenever the prop stops, at the end of its walk or when tapped.</summary>
    public readonly CallList stopMoveEvent = new();

    /// <summary>Raised when the prop is tapped, after it stopped.</summary>
    public readonly CallList clickEvent = new();

    public Vector3 from;
    public Vector3 to;
    public Vector3 moveVector;

    private TaskHandle? _moveTask;

    /// <summary>A walk is under way.</summary>
    public bool IsMoving => _moveTask is { IsRunning: true };

    public void StartMove(Vector3 from, Vector3 to)
    {
        this.from = from;
        this.to = to;
        Entity.SetActive(true);
        Vector3 difference = to - from;
        moveVector = difference == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(difference);
        GetComponent<Animator>()?.SetInteger(DirectionParameter, moveVector.X < 0f ? DirectionLeft : DirectionRight);
        Transform.Position = from;
        StopTask(_moveTask);
        _moveTask = StartTask(Move());
    }

    public void StopMove()
    {
        Entity.SetActive(false);
        stopMoveEvent.Invoke();
        StopTask(_moveTask);
        _moveTask = null;
    }

    public void OnWorldTap(WorldTap tap)
    {
        StopMove();
        clickEvent.Invoke();
    }

    protected override void Awake() => WorldTaps.Install();

    private IEnumerator Move()
    {
        float tripSquared = Vector3.DistanceSquared(from, to);
        while (true)
        {
            yield return WaitForFixedUpdate.Instance;
            Transform.Position += moveVector * (MoveSpeed * Time.DeltaTime);
            if (Vector3.DistanceSquared(Transform.Position, from) > tripSquared)
            {
                StopMove();
                yield break;
            }
        }
    }
}
