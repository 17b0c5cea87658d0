using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Rendering;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Run;

/// <summary>
/// The endless field: a 3 × 3 grid of ground tiles, each strewn with 4 × 4 decoration pieces, kept centred on the
/// character by the tiles themselves (<see cref="C_LandChange"/>).
/// </summary>
public sealed partial class C_Battle_Manager
{
    public const int LandTileCount = 9;
    public const int LandDecoPerSide = 4;
    public const float LandDecoStep = 5.12f;
    public const float LandDecoEdge = 7.68f;

    /// <summary>The grid, row-major from the top left; index 4 is the tile the character stands on.</summary>
    public static List<Entity> List_LandDecoGroup_Location = new();

    /// <summary>The tile template ("8000", a trigger box and its <see cref="C_LandChange"/>).</summary>
    public Template? Obj_LandDecoGroup { get; set; }

    /// <summary>The decoration template (a sprite).</summary>
    public Template? Obj_LandDeco { get; set; }

    /// <summary>The parent of all tiles.</summary>
    public Entity? Obj_FieldLandDeco { get; set; }

    /// <summary>The base ground sprite; the tiles' pieces cover it, so set-up removes its picture.</summary>
    public SpriteRenderer? Obj_Land { get; set; }

    private static void ResetFieldState()
    {
        List_LandDecoGroup_Location = new List<Entity>();
        List_WeatherObj_Empty = new List<C_Battle_WeatherObj>();
    }

    /// <summary>Builds the nine tiles around the origin with their sixteen pieces each, drawn from the stage's ground kind.</summary>
    public void SetLandDeco()
    {
        List_LandDecoGroup_Location.Clear();
        if (Obj_Land is not null)
            Obj_Land.Sprite = null;
        if (Obj_LandDecoGroup is null || Obj_LandDeco is null)
            return;

        List<List<Sprite>> kinds = Z_Database.SpriteList_LandDeco;
        if (LandType < 0 || LandType >= kinds.Count)
            LandType = 0;
        List<Sprite>? pieces = kinds.Count > 0 ? kinds[LandType] : null;

        float l = LandBorder;
        Transform? parent = Obj_FieldLandDeco?.Transform;
        for (int a = 0; a < 3; a++)
        {
            for (int b = 0; b < 3; b++)
            {
                Entity? tile = Obj_LandDecoGroup.Instantiate(parent);
                if (tile is null)
                    continue;
                tile.Name = BattleFieldTemplates.LandTileName;
                tile.Transform.LocalPosition = new Vector3(b * l - l, l - a * l, 0f);
                tile.Transform.LocalRotation = 0f;
                for (int f = 0; f < LandDecoPerSide; f++)
                {
                    for (int i = 0; i < LandDecoPerSide; i++)
                    {
                        Entity? deco = Obj_LandDeco.Instantiate(tile.Transform);
                        if (deco is null)
                            continue;
                        deco.Transform.LocalPosition = new Vector3(LandDecoStep * f - LandDecoEdge, LandDecoEdge - LandDecoStep * i, 0f);
                        deco.SetActive(true);
                        if (deco.GetComponent<SpriteRenderer>() is { } renderer && pieces is { Count: > 0 })
                            renderer.Sprite = pieces[Random.Range(0, pieces.Count)];
                    }
                }
                tile.SetActive(true);
                List_LandDecoGroup_Location.Add(tile);
            }
        }
    }

    /// <summary>Tints every decoration of the nine tiles (the rush warning of area 2).</summary>
    private void TintLandDeco(Color color)
    {
        List<Entity> tiles = List_LandDecoGroup_Location;
        for (int t = 0; t < tiles.Count; t++)
        {
            Transform tile = tiles[t].Transform;
            int pieces = Math.Min(tile.ChildCount, LandDecoPerSide * LandDecoPerSide);
            for (int c = 0; c < pieces; c++)
            {
                if (tile.GetChild(c).Entity.GetComponent<SpriteRenderer>() is { } renderer)
                    renderer.Color = color;
            }
        }
    }
}
