/// <summary>
/// Registers what the runtime foundation builds in code: the overlay's template, the shared pictures' template and
/// the cut-scene screen. The program calls it once at start, before the first scene asks for any of them.
/// </summary>
public static class FoundationScreens
{
    public static void Register()
    {
        StaticCanvasTemplate.Register();
        UIResourceTemplate.Register();
        UIAbilityInfoPopupTemplate.Register();
        DialogScene.Register();
    }
}
