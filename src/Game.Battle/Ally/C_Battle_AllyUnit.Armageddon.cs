using Ondravel.Engine;

namespace Ondravel.Game.Battle.Ally;

public sealed partial class C_Battle_AllyUnit
{
    /// <summary>The armageddon ability's cooldown bar over the character; hidden when the ability stops.</summary>
    public Entity? Obj_CooltimeBar_Armageddon;
}
