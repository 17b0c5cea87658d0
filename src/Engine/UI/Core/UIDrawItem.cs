namespace Ondravel.Engine.UI;

/// <summary>
/// One graphic to draw, in drawing order, with what it inherits from above: the canvas groups' alpha and pointer
/// blocking, and the masks' clip rectangle (canvas units).
/// </summary>
internal readonly record struct UIDrawItem(Graphic Graphic, float Alpha, Rect Clip, bool BlocksRaycasts, bool Clipped);
