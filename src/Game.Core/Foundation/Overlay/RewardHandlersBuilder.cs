using Ondravel.Engine.UI;

namespace Ondravel.Game.Core.Foundation.Overlay;

/// <summary>Builds the overlay's reward displays under <paramref name="handlers"/> and sets them on <paramref name="overlay"/>.</summary>
public delegate void RewardHandlersBuilder(StaticCanvas overlay, RectTransform handlers, RectTransform canvas);
