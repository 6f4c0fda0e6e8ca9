namespace Kestrelon.Game;
