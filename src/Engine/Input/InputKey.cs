namespace Ondravel.Engine;

/// <summary>The keys the game reads as presses: the back key (Escape on a desktop), Enter and backspace.</summary>
public enum InputKey
{
    Back,
    Enter,
    Backspace,
}
