// Every folder of this floor is a namespace of its own; the floor's files see each other's as they did in one folder.
global using Ondravel.Game.Lobby;
global using Ondravel.Game.Lobby.Badges;
global using Ondravel.Game.Lobby.Economy;
global using Ondravel.Game.Lobby.Economy.Quests;
global using Ondravel.Game.Lobby.Economy.Rewards;
global using Ondravel.Game.Lobby.Hub;
global using Ondravel.Game.Lobby.Progression;
global using Ondravel.Game.Lobby.Progression.Abilities;
global using Ondravel.Game.Lobby.Progression.ArtifactPage;
global using Ondravel.Game.Lobby.Progression.Artifacts;
global using Ondravel.Game.Lobby.Progression.Journal;
global using Ondravel.Game.Lobby.Progression.Mastery;
global using Ondravel.Game.Lobby.Ranking;
global using Ondravel.Game.Lobby.Settings;
global using Ondravel.Game.Lobby.Shop;
global using Ondravel.Game.Lobby.Title;
