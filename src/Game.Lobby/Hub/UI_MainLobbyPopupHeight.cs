using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.UI;

namespace Ondravel.Game.Lobby.Hub;

/// <summary>Keeps the lobby's popup area exactly as tall as the screen's safe area, in canvas units.</summary>
public sealed class UI_MainLobbyPopupHeight : Component
{
    public RectTransform? thisTransform;

    /// <summary>The canvas height the interface is laid out for (the reference resolution's height).</summary>
    public float ReferenceHeight = UIScreen.ReferenceHeight;

    protected override void Update()
    {
        if (!thisTransform.IsAlive() || UIScreen.Height <= 0)
            return;
        float height = ReferenceHeight * UIScreen.SafeArea.Height / UIScreen.Height;
        // The area is pinned by its anchors to one height, so its size is its own.
        if (thisTransform.SizeDelta.Y != height)
            thisTransform.SizeDelta = new Vector2(thisTransform.SizeDelta.X, height);
    }
}
