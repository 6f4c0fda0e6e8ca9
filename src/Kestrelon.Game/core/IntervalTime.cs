using System.Numerics;

namespace Kestrelon.Game;

/// <summary>Ticks once per interval of game time; the first tick is one interval (or a start interval) from now.</summary>
public class IntervalTime
{
    public float interval;
    public float nextTime;

    public IntervalTime(float _interval)
    {
        interval = _interval;
        nextTime = Now + _interval;
    }

    public IntervalTime(float start_interval, float _interval)
    {
        interval = _interval;
        nextTime = Now + start_interval;
    }

    /// <summary>True when the clock is strictly past the next tick; then the next tick is one interval from now.</summary>
    public bool IsNextTime
    {
        get
        {
            var now = Now;
            if (now > nextTime)
            {
                nextTime = now + interval;
                return true;
            }

            return false;
        }
    }

    public void ForceNextTime() => nextTime = 0;

    internal static float Now => (float)Time.GameTime;
}

/// <summary>Ticks at a fixed rhythm: lateness is carried into the next tick. The first query is true.</summary>
public class HighIntervalTime(float _interval)
{
    public float interval = _interval;
    public float nextTime;

    public bool IsNextTime
    {
        get
        {
            var now = IntervalTime.Now;
            var d = now - nextTime;
            if (d >= 0)
            {
                nextTime = now + interval - d;
                return true;
            }

            return false;
        }
    }
}

/// <summary>Ticks after a random interval between two bounds.</summary>
public class IntervalRandomTime(float x, float y)
{
    public Vector2 time = new(x, y);
    public float nextTime;

    public float X => time.X;

    public float Y => time.Y;

    public void RandomNextTime() => nextTime = IntervalTime.Now + RandomCenter.Instance.GetFloatRange(time.X, time.Y);

    public bool IsNextTime => nextTime < IntervalTime.Now;

    public bool IsAutoNextTime
    {
        get
        {
            if (nextTime < IntervalTime.Now)
            {
                RandomNextTime();
                return true;
            }

            return false;
        }
    }
}
