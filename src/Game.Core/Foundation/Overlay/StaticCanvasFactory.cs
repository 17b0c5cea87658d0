/// <summary>Makes the overlay from its template, Templates/StaticCanvas.</summary>
public sealed class StaticCanvasFactory : PreparedSingletonComponentFactory
{
}
