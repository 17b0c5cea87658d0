using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Animation;
using Ondravel.Engine.Physics;
using Ondravel.Engine.Rendering;
using Ondravel.Engine.Resources;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Client.FieldAd;

namespace Ondravel.Game.Lobby.Hub;

/// <summary>
/// The lobby's field in world units (the canvas's 1280 units are the view's 12.8): the camera, the ground's
/// decoration, the walker slots fenced in by walls, and the field ad's prop crossing the strip under the plate.
/// </summary>
public static class LobbyField
{
    public const float ViewHalfHeight = 6.4f;
    public const int WalkerSlots = 6;
    /// <summary>The land pieces tile the whole view edge to edge, as the run's field does, at this size each.</summary>
    public const float PieceSize = 1.6f;
    public const int PieceColumns = 5;
    public const int PieceRows = 8;

    // A piece's picture is 0.64 units across at the pictures' scale.
    private const float PieceScale = PieceSize / 0.64f;

    /// <summary>The walkers' ground: between the stage plate and the bottom buttons.</summary>
    public static readonly Rect Ground = new(-3.1f, -4.6f, 6.2f, 6.2f);

    public static readonly Color GroundColor = Color.FromBytes(74, 116, 70);

    public static void Build()
    {
        var cameraEntity = new Entity("Main Camera") { Tag = Camera.MainCameraTag };
        cameraEntity.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera camera = cameraEntity.AddComponent<Camera>();
        camera.OrthographicSize = ViewHalfHeight;
        camera.BackgroundColor = GroundColor;

        BuildLand();
        BuildWalls();
        BuildWalkers();
        BuildFieldAd();
    }

    private static void BuildLand()
    {
        var land = new Entity("MainLobbyLand");
        land.AddComponent<MainLobbyLand>();
        // Pieces meet without seams (their borders share one pattern), so the ground reads as one field of the
        // stage's land with each piece's own details scattered over it.
        float left = -(PieceColumns - 1) * PieceSize * 0.5f, bottom = -(PieceRows - 1) * PieceSize * 0.5f;
        for (int row = 0; row < PieceRows; row++)
        {
            for (int column = 0; column < PieceColumns; column++)
            {
                Entity piece = land.CreateChild("Deco" + (row * PieceColumns + column));
                piece.Transform.Position = new Vector3(left + column * PieceSize, bottom + row * PieceSize, 0f);
                piece.Transform.LocalScale = new Vector3(PieceScale, PieceScale, 1f);
                SpriteRenderer renderer = piece.AddComponent<SpriteRenderer>();
                renderer.SortingOrder = -10;
            }
        }
    }

    private static void BuildWalls()
    {
        var walls = new Entity("GroundWalls");
        float cx = Ground.X + Ground.Width * 0.5f, cy = Ground.Y + Ground.Height * 0.5f;
        Wall(walls, new Vector2(cx, Ground.Y + Ground.Height + 0.25f), new Vector2(Ground.Width + 1f, 0.5f));
        Wall(walls, new Vector2(cx, Ground.Y - 0.25f), new Vector2(Ground.Width + 1f, 0.5f));
        Wall(walls, new Vector2(Ground.X - 0.25f, cy), new Vector2(0.5f, Ground.Height + 1f));
        Wall(walls, new Vector2(Ground.X + Ground.Width + 0.25f, cy), new Vector2(0.5f, Ground.Height + 1f));
    }

    private static void Wall(Entity parent, Vector2 centre, Vector2 size)
    {
        Entity wall = parent.CreateChild("Wall");
        wall.Transform.Position = new Vector3(centre, 0f);
        BoxCollider box = wall.AddComponent<BoxCollider>();
        box.Size = size;
    }

    private static void BuildWalkers()
    {
        var walkers = new Entity("MainLobbyCharacter");
        walkers.AddComponent<MainLobbyCharacter>();
        for (int i = 0; i < WalkerSlots; i++)
        {
            Entity slot = walkers.CreateChild("Walker" + i);
            float x = Ground.X + 0.7f + (i % 3) * (Ground.Width - 1.4f) / 2f;
            float y = Ground.Y + 1f + (i / 3) * (Ground.Height - 2f);
            slot.Transform.Position = new Vector3(x, y, 0f);
            RigidBody body = slot.AddComponent<RigidBody>();
            body.BodyType = BodyType.Dynamic;
            CircleCollider hit = slot.AddComponent<CircleCollider>();
            hit.Radius = 0.35f;
            slot.AddComponent<MainLobbyCharacterAgent>();
            Entity look = slot.CreateChild("Body");
            look.Transform.LocalScale = new Vector3(1.4f, 1.4f, 1f);
            look.AddComponent<SpriteRenderer>().SortingOrder = 5;
            look.AddComponent<Animator>();
            slot.SetActive(false);
        }
    }

    /// <summary>The field ad as the lobby wires it: a tap offers the video, every stop draws the next wait.</summary>
    public static MainLobbyFieldAd BuildFieldAd()
    {
        var owner = new Entity("FieldAd");
        MainLobbyFieldAd fieldAd = owner.AddComponent<MainLobbyFieldAd>();
        // The strip of field under the stage plate, in world units.
        fieldAd.RectLeft = new Rect(-3.3f, 2.1f, 0.2f, 0.6f);
        fieldAd.RectRight = new Rect(3.1f, 2.1f, 0.2f, 0.6f);

        var propEntity = new Entity("FieldAdProp");
        propEntity.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        SpriteRenderer sprite = propEntity.AddComponent<SpriteRenderer>();
        sprite.SortingOrder = 10;
        Animator animator = propEntity.AddComponent<Animator>();
        animator.Controller = Assets.Require<AnimatorController>("FieldAd/Prop");
        BoxCollider hit = propEntity.AddComponent<BoxCollider>();
        hit.Size = new Vector2(0.64f, 0.48f);
        hit.IsTrigger = true;
        MainLobbyFieldAdProp prop = propEntity.AddComponent<MainLobbyFieldAdProp>();
        prop.MoveSpeed = 1.2f;
        prop.FieldAd = fieldAd;
        prop.clickEvent.AddListener(fieldAd.OnClickAd);
        prop.stopMoveEvent.AddListener(fieldAd.SetDelay);
        propEntity.SetActive(false);
        fieldAd.Prop = prop;
        return fieldAd;
    }
}
