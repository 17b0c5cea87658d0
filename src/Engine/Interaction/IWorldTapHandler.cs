namespace Ondravel.Engine.Interaction;

/// <summary>
/// A component that hears taps on its entity in the game's world: a press and a release over one of the entity's
/// colliders, seen through the main camera, with no interface element taking the pointer (see <see cref="WorldTaps"/>, which must be installed).
/// </summary>
public interface IWorldTapHandler
{
    void OnWorldTap(WorldTap tap);
}
