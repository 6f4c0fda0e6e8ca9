namespace Kestrelon.Engine.Rendering;

/// <summary>
/// Flips a sprite renderer through a row of frames on game time, from the first frame each time the
/// object is switched on: a looping row (a flame, a bubbling cauldron) or a one-shot row that holds its
/// last frame (an explosion, a fall). The frames are fixed when the object is built, so playing them
/// allocates nothing.
/// </summary>
public sealed class SpriteFrames : Behaviour
{
    private Sprite[] frames = [];
    private float time;

    public SpriteRenderer? Target { get; set; }

    /// <summary>Frames per second of game time.</summary>
    public float Fps { get; set; } = 12f;

    public bool Loop { get; set; } = true;

    public IReadOnlyList<Sprite> Frames => frames;

    /// <summary>The frame shown now, counted from 0.</summary>
    public int Index { get; private set; }

    public void SetFrames(Sprite[] row)
    {
        ArgumentNullException.ThrowIfNull(row);
        frames = row;
        Restart();
    }

    /// <summary>Back to the first frame.</summary>
    public void Restart()
    {
        time = 0;
        Show(0);
    }

    protected override void OnEnable() => Restart();

    protected override void Update()
    {
        if (frames.Length <= 1)
        {
            return;
        }

        time += Time.DeltaTime;
        var i = (int)(time * Fps);
        Show(Loop ? i % frames.Length : Math.Min(i, frames.Length - 1));
    }

    private void Show(int i)
    {
        Index = i;
        if (Target is not null && frames.Length > 0)
        {
            Target.Sprite = frames[i];
        }
    }
}
