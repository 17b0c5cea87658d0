using Ondravel.Engine;

namespace Ondravel.Game.Lobby.Hub;

/// <summary>A menu of lobby packages: each time it opens, every package it leads to starts closed.</summary>
public sealed class UIPPackageMenu : Component
{
    public Entity?[] Packages = [];

    protected override void OnEnable()
    {
        foreach (Entity? package in Packages)
        {
            if (package.IsAlive())
                package.SetActive(false);
        }
    }
}
