namespace Kestrelon.Engine;
