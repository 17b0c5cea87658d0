using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Rendering;

namespace Ondravel.Game.Core.Foundation.Lights;

/// <summary>A point light of the 2D lighting: publishes its position to every shader as "lightPos" each frame.</summary>
public sealed class Custom2DLight : Component
{
    private static readonly int s_lightPosId = Shader.PropertyToId("lightPos");

    /// <summary>World units from the light to the edge of its reach.</summary>
    public float pointLightOuterRadius { get; set; } = 1f;

    /// <summary>
    /// Fills <paramref name="retMatrix"/> with the map from world positions into the light's own space, where its
    /// outer radius is 1: the inverse of its position, its rotation (when <paramref name="includeRotation"/>) and a
    /// uniform scale of <see cref="pointLightOuterRadius"/>. A radius of 0 has no such map and gives NaN values.
    /// </summary>
    public void GetScaledLightInvMatrix(ref Matrix4x4 retMatrix, bool includeRotation)
    {
        Matrix4x4 lightToWorld = Matrix4x4.CreateScale(pointLightOuterRadius);
        if (includeRotation)
            lightToWorld *= Matrix4x4.CreateRotationZ(Transform.Rotation * (MathF.PI / 180f));
        lightToWorld *= Matrix4x4.CreateTranslation(Transform.Position);
        Matrix4x4.Invert(lightToWorld, out retMatrix);
    }

    protected override void Update()
    {
        Vector3 p = Transform.Position;
        Shader.SetGlobalVector(s_lightPosId, new Vector4(p.X, p.Y, p.Z, 0f));
    }
}
