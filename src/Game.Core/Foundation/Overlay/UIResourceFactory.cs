/// <summary>Makes the shared sprite holder from its template, Templates/UIResource.</summary>
public sealed class UIResourceFactory : PreparedSingletonComponentFactory
{
}
