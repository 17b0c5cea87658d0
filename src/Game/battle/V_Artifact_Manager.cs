using Ondravel.Engine;
using Ondravel.Engine.Logging;

/// <summary>
/// The run's artifact offers, as far as the run's start needs them: the offer that a start artifact level opens.
/// The offer page comes with the in-run pages; until then the request is logged.
/// </summary>
public sealed class V_Artifact_Manager : Component
{
    /// <summary>The drop type of the last offer asked for (10 to 14 select the grade odds); 0 before any.</summary>
    public int LastArtifactType { get; private set; }

    public void CreateAndSelectArtifact(int artifactType)
    {
        LastArtifactType = artifactType;
        Log.Info("An artifact offer of drop type " + artifactType.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + " was asked for; the offer page comes with the in-run pages.");
    }

    public bool IsWindowOpen() => false;
}
