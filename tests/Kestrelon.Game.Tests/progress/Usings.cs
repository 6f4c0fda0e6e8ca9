global using DATA_CONFIG;
global using Kestrelon.Engine;
global using SHOP;
global using static Kestrelon.Game.TheEnumManager;
