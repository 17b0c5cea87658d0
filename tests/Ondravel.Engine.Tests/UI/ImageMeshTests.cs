/*
 * Checks the geometry an image produces when filled, sliced or fitted to its picture's aspect. The
 * fill tests set up an image through MakeImage, have it populate a mesh, and compare the mesh's
 * area with the expected share of the rectangle. Area alone can't tell which end or direction was
 * filled, so Centroid and SideOfSweep supply that second check. Coordinates are local to the
 * image, with the origin at its middle and y upward.
 */
using System.Numerics;
using Ondravel.Engine.UI;

namespace Ondravel.Engine.Tests.UI;

public sealed class ImageMeshTests : UITest
{
    // Columns: fill method, origin, clockwise, amount. The covered area must be that share of the 200 x 100 rectangle.
    public static TheoryData<FillMethod, FillOrigin, bool, float> BarFills => new()
    {
        { FillMethod.Horizontal, FillOrigin.Left, true, 0.3f },
        { FillMethod.Horizontal, FillOrigin.Right, true, 0.3f },
        { FillMethod.Vertical, FillOrigin.Bottom, true, 0.75f },
        { FillMethod.Vertical, FillOrigin.Top, true, 0.75f },
        { FillMethod.Horizontal, FillOrigin.Left, true, 0f },
    };

    // Columns as above, on a 100 x 100 square.
    public static TheoryData<FillMethod, FillOrigin, bool, float> RadialFills => new()
    {
        { FillMethod.Radial360, FillOrigin.Top, true, 0.125f },
        { FillMethod.Radial360, FillOrigin.Top, true, 0.5f },
        { FillMethod.Radial360, FillOrigin.Bottom, false, 0.25f },
        { FillMethod.Radial360, FillOrigin.Right, false, 0.9f },
        { FillMethod.Radial360, FillOrigin.Left, true, 1f },
        { FillMethod.Radial360, FillOrigin.Left, true, 0f },
    };

    [Theory]
    [MemberData(nameof(BarFills))]
    public void FilledBarCoversItsFillShare(FillMethod method, FillOrigin origin, bool clockwise, float amount)
    {
        Image image = MakeImage(new Vector2(200, 100));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = amount;
        var mesh = new UIMesh();
        image.PopulateMesh(mesh, Color.White);
        Assert.Equal(200 * 100 * amount, mesh.Area(), 1);
        // An empty bar has no end to test, and for a mesh without vertices Centroid would divide
        // by zero.
        if (amount > 0f)
        {
            // Right and top are the positive ends. A 0.3 fill from the left spans x -100 to -40,
            // so its centroid is negative; from the right it spans 40 to 100.
            bool fromEnd = origin is FillOrigin.Right or FillOrigin.Top;
            Vector2 centroid = Centroid(mesh);
            float along = method == FillMethod.Horizontal ? centroid.X : centroid.Y;
            Assert.True(fromEnd ? along > 0f : along < 0f, "the bar filled from the wrong end: centroid " + centroid);
        }
    }

    [Theory]
    [MemberData(nameof(RadialFills))]
    public void RadialFillOfASquareSweepsFromItsOriginTheRightWay(FillMethod method, FillOrigin origin, bool clockwise, float amount)
    {
        Image image = MakeImage(new Vector2(100, 100));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = amount;
        var mesh = new UIMesh();
        image.PopulateMesh(mesh, Color.White);
        // Eighths of a square's sweep are equal triangles, so these amounts give their exact share of the area.
        if (amount is 0f or 0.125f or 0.25f or 0.5f or 1f)
            Assert.Equal(100 * 100 * amount, mesh.Area(), 1);
        // Past half, the sweep spills over to the other side of the origin, so the centroid is
        // compared only for smaller amounts.
        if (amount is > 0f and < 0.5f)
        {
            // The first part of the sweep lies beside the origin, on the side the direction says.
            Vector2 side = SideOfSweep(origin, clockwise);
            Vector2 centroid = Centroid(mesh);
            Assert.True(Vector2.Dot(centroid, side) > 0f,
                origin + (clockwise ? " clockwise" : " counter-clockwise") + " swept to the wrong side: centroid " + centroid);
        }
    }

    [Fact]
    public void SlicedImageKeepsItsCornersAndShrinksThemWhenTooSmall()
    {
        Image image = MakeImage(new Vector2(300, 100));
        image.Sprite = UISprite.RoundedRectangle(20);
        image.Type = ImageType.Sliced;
        var mesh = new UIMesh();
        image.PopulateMesh(mesh, Color.White);
        // Three columns by three rows of patches, each a quad of two triangles.
        Assert.Equal(9 * 2, mesh.TriangleCount);
        // The left edge is at -150, so a vertex at -130 shows the corner column kept its 20 units
        // instead of stretching with the image.
        Assert.Contains(mesh.Vertices, v => MathF.Abs(v.Position.X - (-150 + 20)) < 0.01f);
        Assert.Equal(300 * 100, mesh.Area(), 1);

        // Two corners of 20 need 40 units, but only 20 are there. Unshrunk corners would overlap
        // and push the area above 400. The mesh is reused, so the exact area also shows that
        // populating it replaces the earlier triangles.
        image.RectTransform.SizeDelta = new Vector2(20, 20);
        image.PopulateMesh(mesh, Color.White);
        Assert.Equal(20 * 20, mesh.Area(), 1);
    }

    [Fact]
    public void PreserveAspectFitsThePictureInsideTheRectangle()
    {
        Image image = MakeImage(new Vector2(200, 100));
        image.Sprite = UISprite.Circle(50);
        image.PreserveAspect = true;
        // The picture is square, so the height of 100 limits it, and the spare 100 units of width
        // are split evenly left and right.
        Rect drawn = image.DrawRect();
        Assert.Equal(new Rect(-50, -50, 100, 100), drawn);
    }

    private Image MakeImage(Vector2 size)
    {
        Canvas canvas = MakeCanvas();
        RectTransform rect = canvas.RectTransform.CreateChild("Image");
        rect.SizeDelta = size;
        return rect.Entity.AddComponent<Image>();
    }

    /// <summary>
    /// Gives the direction the sweep first moves in from its origin: the origin's own direction
    /// turned a quarter turn. From the bottom, (0, -1), clockwise gives (-1, 0) and
    /// counter-clockwise gives (1, 0).
    /// </summary>
    private static Vector2 SideOfSweep(FillOrigin origin, bool clockwise)
    {
        Vector2 start = origin switch
        {
            FillOrigin.Bottom => new Vector2(0, -1),
            FillOrigin.Right => new Vector2(1, 0),
            FillOrigin.Top => new Vector2(0, 1),
            _ => new Vector2(-1, 0),
        };
        // Clockwise (on a y-up canvas) from the top goes right.
        Vector2 right = new(start.Y, -start.X);
        return clockwise ? right : -right;
    }

    /// <summary>
    /// Averages the vertices without weighting by triangle area, so it isn't the true centre of the
    /// shape. The callers use only which side of the origin it falls on.
    /// </summary>
    private static Vector2 Centroid(UIMesh mesh)
    {
        Vector2 sum = Vector2.Zero;
        foreach (UIVertex v in mesh.Vertices)
            sum += v.Position;
        return sum / mesh.Vertices.Count;
    }
}
