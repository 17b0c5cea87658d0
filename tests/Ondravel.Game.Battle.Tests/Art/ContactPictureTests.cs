/*
 * Measures how far battle pictures are drawn and compares that with the area they strike. Both
 * tests open a battle first, so they inspect objects and templates as the game sets them up. For
 * magic, ContactPictures pairs renderers with their parent's collider radius and Reach measures
 * each over its frames; for enemy blasts the frames come from Z_Database and the size from SizeOf.
 * Both paths end in WidestPixels, which works on the alpha of the source PNG, so a picture without
 * a source file fails.
 */
using System.Globalization;
using Ondravel.Engine;
using Ondravel.Engine.Animation;
using Ondravel.Engine.Physics;
using Ondravel.Engine.Rendering;
using Ondravel.Game.Battle.Tests.Run;

using Ondravel.Game.Testing;
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Battle.Art;
using Ondravel.Game.Battle.Enemies;
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Tests.Art;

/// <summary>
/// What the player sees is what is struck: each blast's, zone's and satellite's picture, as the battle builds it,
/// reaches (where its alpha falls under 25 %, over its frames) within 10 % of its contact radius; an enemy blast's
/// to the half side of its box.
/// </summary>
public sealed class ContactPictureTests : BattleRunTest
{
    /// <summary>
    /// Lowest alpha that counts as visible: 64 of 255 is about 25 %.
    /// </summary>
    private const byte Quarter = 64;
    /// <summary>
    /// Fraction of the contact size, either way: a radius of 0.5 accepts a reach from 0.45 to 0.55.
    /// </summary>
    private const float Allowed = 0.1f;

    /// <summary>Columns: the art entry, what it is. Every kind the battle builds with a contact area.</summary>
    public static TheoryData<string, string> Kinds => new()
    {
        { "Blast101", "fire bullet blast" },
        { "Blast106", "fireball blast" },
        { "Blast9", "meteor blast" },
        { "Blast32", "volcano blast" },
        { "Blast133", "magma orb blast" },
        { "Blast24", "detonated dead" },
        { "Blast7", "thunder" },
        { "Blast38", "thunderstorm" },
        { "Blast12", "ice nova" },
        { "Blast35", "ice age" },
        { "Blast108", "transcendence blast" },
        { "Blast144", "magic missile blast" },
        { "Blast18", "ghost explosion" },
        { "Blast41", "orbital bomb" },
        { "Blast5", "satellite blast" },
        { "Blast17", "blizzard" },
        { "Blast34", "shooting star" },
        { "MeteorLand", "meteor landing zone" },
        { "FlameZone", "flame zone" },
        { "Satellite1", "satellite 1" },
        { "Satellite2", "satellite 2" },
        { "Satellite3", "satellite 3" },
        { "Satellite4", "satellite 4" },
        { "Satellite5", "satellite 5" },
        { "Satellite6", "satellite 6" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ThePictureCoversTheContactArea(string key, string what)
    {
        // The battle must be open before ContactPictures runs, since that searches the live scene
        // and the pool templates.
        OpenBattle("101");
        BattleAssetEntry entry = BattleAssetLists.Load(BattleAssetLists.Magic)!.Find(key)!;
        Assert.True(entry?.FirstPicture is not null, key + " has no picture in the magic art list");

        List<(SpriteRenderer Picture, float Contact)> drawn = ContactPictures(entry.FirstPicture!);

        // Without this an empty result would let the loop below pass with nothing measured.
        Assert.True(drawn.Count > 0, "the battle builds no contact area drawn with " + entry.FirstPicture + " (" + what + ")");
        foreach ((SpriteRenderer picture, float contact) in drawn)
        {
            float reach = Reach(picture);
            Assert.True(MathF.Abs(reach - contact) <= Allowed * contact, string.Format(CultureInfo.InvariantCulture,
                "the {0} ({1}) is drawn to {2:0.###} units at 25 % alpha, but it strikes within {3:0.###} (10 % allowed)",
                what, picture.Transform.Parent?.Entity.Name, reach, contact));
        }
    }

    public static TheoryData<int> EnemyBlasts => new() { 20, 21, 22, 23, 25 };

    /// <summary>An enemy's blast strikes through a square box; its picture reaches to the box's half side.</summary>
    [Theory]
    [MemberData(nameof(EnemyBlasts))]
    public void AnEnemyBlastsPictureReachesItsBoxsHalfSide(int blastId)
    {
        // The blast frames belong to the run state this task sets up, so the test steps the game
        // until the task ends before it reads them.
        TaskHandle initialise = Z_Database.Instance.StartTask(Z_Database.Instance.Initialize(static _ => { }));
        OpenBattle("101");
        RunUntil(() => !initialise.IsRunning, 20, "the run state's start never ended");
        C_Battle_EnemyExplosion blast = Templates.Find(BattleFieldScene.ExplosionEnemyTemplate)!.Instantiate<C_Battle_EnemyExplosion>()!;
        // SizeOf gives the full side of the box, while the picture is measured from its middle
        // outward.
        float halfSide = C_Battle_EnemyExplosion.SizeOf(blastId) / 2f;
        float scale = blast.SpriteRenderer_Explosion!.Transform.LocalScale.X;

        float widest = 0f;
        // The array is indexed by frame first, then by blast id. The widest frame decides, so the
        // others may be smaller.
        for (int frame = 0; frame < Z_Database.ExplosionFrames.Length; frame++)
        {
            Sprite? picture = Z_Database.ExplosionFrames[frame][blastId];
            Assert.True(picture?.Texture.SourceFile is not null, "enemy blast " + blastId + " has no picture at frame " + (frame + 1));
            // Pixels become units through the picture's own density, then the renderer's scale: 50
            // px at 100 per unit and scale 2 reach 1 unit.
            widest = MathF.Max(widest, WidestPixels(PngAlpha.Read(picture.Texture.SourceFile!)) / picture.PixelsPerUnit * scale);
        }

        Assert.True(MathF.Abs(widest - halfSide) <= Allowed * halfSide, string.Format(CultureInfo.InvariantCulture,
            "enemy blast {0} is drawn to {1:0.###} units at 25 % alpha, but its box strikes {2:0.###} either side (10 % allowed)",
            blastId, widest, halfSide));
    }

    /// <summary>
    /// Every picture of the battle's objects and pool templates showing <paramref name="path"/> first whose parent
    /// strikes through a disc or a capsule, with that radius (picture and contact share the parent's scale).
    /// </summary>
    private static List<(SpriteRenderer, float)> ContactPictures(string path)
    {
        var renderers = new List<SpriteRenderer>();
        SceneManager.FindAll(renderers, includeInactive: true);
        var made = new List<SpriteRenderer>();
        IEnumerable<Template?> templates = BattleProjectileTemplates.All
            .Append(Templates.Find(BattleProjectileTemplates.MeteorLandTemplate))
            .Append(Templates.Find(BattleProjectileTemplates.FlameZoneTemplate));
        foreach (Template? template in templates)
        {
            // A name that finds no template gives null and is passed over; if its picture turns up
            // nowhere else, the caller's count check fails.
            if (template?.Instantiate() is { } entity)
            {
                entity.GetComponentsInChildren(made, includeInactive: true);
                renderers.AddRange(made);
            }
        }
        var found = new List<(SpriteRenderer, float)>();
        // Distinct keeps a renderer that was gathered more than once from being measured twice.
        foreach (SpriteRenderer renderer in renderers.Distinct())
        {
            if (renderer.Sprite?.ResourcePath != path || renderer.Transform.Parent?.Entity is not { } holder)
                continue;
            // The disc wins where a parent has both colliders; a parent with neither gives null
            // and is left out.
            float? contact = holder.GetComponent<CircleCollider>()?.Radius ?? holder.GetComponent<CapsuleCollider>()?.Radius;
            if (contact is float radius)
                found.Add((renderer, radius));
        }
        return found;
    }

    /// <summary>How far the picture reaches from its middle at 25 % alpha over every frame it plays, in its parent's units.</summary>
    private static float Reach(SpriteRenderer picture)
    {
        // The sprite shown now comes first, so a picture without an animator is still measured.
        var frames = new List<Sprite> { picture.Sprite! };
        if (picture.Entity.GetComponent<Animator>()?.Controller is { } controller)
            frames.AddRange(controller.States.SelectMany(static s => s.Frames));
        float widest = 0f;
        foreach (Sprite frame in frames.Distinct())
        {
            Assert.True(frame.Texture.SourceFile is not null, frame.ResourcePath + " has no picture file");
            PngAlpha alpha = PngAlpha.Read(frame.Texture.SourceFile!);
            widest = MathF.Max(widest, WidestPixels(alpha) / frame.PixelsPerUnit);
        }
        // The parent's scale is left out on purpose, because the collider radius it is compared
        // with is in the parent's units too.
        return widest * picture.Transform.LocalScale.X;
    }

    /// <summary>
    /// Greatest distance in pixels from the picture's middle to the rim of a pixel at or above the
    /// alpha limit, or 0 if there is none. The distance is radial, so a corner counts by its
    /// diagonal.
    /// </summary>
    private static float WidestPixels(PngAlpha alpha)
    {
        float widest = 0f;
        for (int y = 0; y < alpha.Height; y++)
        {
            for (int x = 0; x < alpha.Width; x++)
            {
                // The first half steps to the pixel's centre, the last one out to its rim. In a 4
                // x 4 picture a corner pixel lies 1.5 off on both axes: 2.12 plus 0.5 gives 2.62.
                if (alpha[x, y] >= Quarter)
                    widest = MathF.Max(widest, MathF.Sqrt(Square(x + 0.5f - alpha.Width / 2f) + Square(y + 0.5f - alpha.Height / 2f)) + 0.5f);
            }
        }
        return widest;
    }

    private static float Square(float v) => v * v;
}
