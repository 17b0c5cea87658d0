using System.Runtime.CompilerServices;

namespace Ondravel.Engine;

/// <summary>A component's index in each of the four frame lists (-1 when not on it), kept inline to avoid an allocation.</summary>
[InlineArray(4)]
internal struct ListSlots
{
    private int _first;

    public void Clear()
    {
        for (int i = 0; i < 4; i++)
            this[i] = -1;
    }
}
