namespace Ondravel.Content.Checks;

/// <summary>The checks every seal runs. A new rule is a new <see cref="ITableCheck"/> added here.</summary>
public static class ContentChecks
{
    public static IReadOnlyList<ITableCheck> All { get; } =
    [
        new DuplicateKeyCheck(),
        new ReferenceCheck(),
        new ConstantValueCheck(),
        new EffectDescriptionCheck(),
        new MasteryPriceCheck(),
        new AbilityLearnMergeCheck(),
        new IdLengthCheck(),
        new CutSceneCheck(),
        new ServerRuleCheck(),
        new StoreIdCheck(),
        new RunVariableKeyCheck(),
        new ObeliskIngredientCheck(),
        new WeatherNameCheck(),
        new OneArtifactBoxCheck(),
        new TranslationKeyCheck(),
    ];
}
