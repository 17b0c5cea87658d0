using Ondravel.Game.Core.Foundation.Singletons;

/// <summary>Makes the older ability information popup from its template, Templates/UI/UIAbilityInfoPopup.</summary>
public sealed class UIAbilityInfoPopupFactory : PreparedSingletonComponentFactory
{
    protected override string Directory() => "Templates/UI";
}
