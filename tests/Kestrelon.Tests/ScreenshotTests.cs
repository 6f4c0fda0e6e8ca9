using System.Buffers.Binary;

namespace Kestrelon.Tests;

/// <summary>Needs xvfb-run; skipped, saying why, where there is none.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!File.Exists("/usr/bin/xvfb-run"))
        {
            Skip = "xvfb-run is not installed (.ci/run installs it): the real window cannot be opened";
        }
    }
}

/// <summary>The executable's own screenshot option in a real window under Xvfb.</summary>
public class ScreenshotTests
{
    [XvfbFact]
    public void A_gameplay_screenshot_is_written_at_the_asked_size()
    {
        var dir = Directory.CreateTempSubdirectory("kestrelon-shot-").FullName;
        try
        {
            var png = Path.Combine(dir, "level3.png");
            var exe = Path.Combine(AppContext.BaseDirectory, "Kestrelon.dll");
            var (code, _, err) = ExecutableTests.RunCommand("xvfb-run", "-a", "-s", "-screen 0 1920x1080x24", "dotnet", exe,
                "--screenshot", png, "--scene", "Gameplay", "--level", "3", "--frames", "120", "--size", "1280x720", "--data-dir", Path.Combine(dir, "data"));
            Assert.True(code == 0, err);
            var bytes = File.ReadAllBytes(png);
            Assert.Equal((byte)0x89, bytes[0]);
            Assert.Equal(1280, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)));
            Assert.Equal(720, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
            Assert.True(bytes.Length > 20_000, "the picture is nearly empty");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
