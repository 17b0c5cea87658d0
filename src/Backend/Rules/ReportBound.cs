namespace Ondravel.Backend.Rules;

/// <summary>The most a run report may hold for the game time its run had; the counters past it are cut.</summary>
public readonly record struct ReportBound(
    int PlaySeconds, int Kills, int Coins, int Gems, int Potions, int Pickups, int Boxes, int Artifacts, int LevelsGained);
