namespace Kestrelon.Audio; internal static class Sheet { public static void Write(string path, List<(Kestrelon.Synth.ClipRecipe Recipe, Kestrelon.Synth.Rendered Sound)> clips) { } }
