using System.Globalization;

namespace Kestrelon.Game;

/// <summary>How long one address took to load: started at <see cref="start"/> (seconds since start), <see cref="end"/> seconds long once finished.</summary>
public class LoadUrlTime
{
    public string url = "";
    public float start;
    public float end;

    /// <summary>Whether the load finished (a load can take less than one frame of the clock).</summary>
    public bool finished;

    public string ToTAValue => string.Format(CultureInfo.InvariantCulture, "{0:f2}_{1}", end, url);
}
