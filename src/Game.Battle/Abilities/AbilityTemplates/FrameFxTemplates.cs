using Ondravel.Engine;
using Ondravel.Engine.Animation;
using Ondravel.Engine.Rendering;
using Ondravel.Game.Core.Foundation.Effects;

namespace Ondravel.Game.Battle.Abilities.AbilityTemplates;

/// <summary>
/// Effect templates drawn from an art entry's frames: a sprite (on the "Effects" layer unless the caller names another) played once through its frames
/// by an animator, under an effect root that stops itself after the frames ran out. Without frames the template shows
/// the entry's single picture, or nothing.
/// </summary>
public static class FrameFxTemplates
{
    /// <summary>Registers the template at <paramref name="path"/> once; returns it (null when no entry was given).</summary>
    public static Template? Register(string path, BattleAssetEntry? entry, bool loop = false, string sortingLayer = "Effects", int sortingOrder = 0)
    {
        if (Templates.IsRegistered(path))
            return Templates.Find(path);
        if (entry is null)
            return null;
        IReadOnlyList<string> frames = entry.Frames;
        float fps = entry.Fps ?? 12f;
        float scale = entry.Scale ?? 1f;
        string? picture = entry.FirstPicture;
        Templates.Register(path, root =>
        {
            SpriteRenderer renderer = root.AddComponent<SpriteRenderer>();
            renderer.SortingLayerName = sortingLayer;
            renderer.SortingOrder = sortingOrder;
            renderer.Sprite = Sprites.Load(picture);
            renderer.Transform.LocalScale = new System.Numerics.Vector3(scale, scale, 1f);
            FxDefault fx = root.AddComponent<FxDefault>();
            fx.Loop = loop;
            if (frames.Count > 1)
            {
                var controller = new AnimatorController(path);
                var sprites = new List<Sprite>(frames.Count);
                foreach (string frame in frames)
                    sprites.Add(Sprites.Load(frame));
                controller.AddState(FxDefault.DefaultStateName, sprites, fps, loop);
                root.AddComponent<Animator>().Controller = controller;
                // Played through once before it goes back to its pool.
                fx.StopDelay = frames.Count / fps;
            }
            else
            {
                fx.StopDelay = 0.3f;
            }
        });
        return Templates.Find(path);
    }
}
