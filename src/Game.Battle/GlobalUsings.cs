// Every folder of this floor is a namespace of its own; the floor's files see each other's as they did in one folder.
global using Ondravel.Game.Battle.Abilities;
global using Ondravel.Game.Battle.Abilities.AbilityTemplates;
global using Ondravel.Game.Battle.Abilities.Casters;
global using Ondravel.Game.Battle.Abilities.Explosions;
global using Ondravel.Game.Battle.Abilities.Projectiles;
global using Ondravel.Game.Battle.Abilities.Strikes;
global using Ondravel.Game.Battle.Abilities.Zones;
global using Ondravel.Game.Battle.Ally;
global using Ondravel.Game.Battle.Art;
global using Ondravel.Game.Battle.Enemies;
global using Ondravel.Game.Battle.Field;
global using Ondravel.Game.Battle.Pickups;
global using Ondravel.Game.Battle.Run;
global using Ondravel.Game.Battle.RunSave;
global using Ondravel.Game.Battle.UI;
global using Ondravel.Game.Battle.UI.Book;
