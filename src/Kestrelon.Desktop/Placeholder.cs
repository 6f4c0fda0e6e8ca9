namespace Kestrelon.Desktop;
