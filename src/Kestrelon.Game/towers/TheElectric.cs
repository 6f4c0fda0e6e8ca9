using System.Numerics;
using Kestrelon.Engine.Rendering;

namespace Kestrelon.Game;

/// <summary>One lightning line of the thunder tower: from its own fixed point to the struck point, for a blink.</summary>
public class TheElectric : Behaviour
{
    public const float LINE_TIME = 0.13f;

    public LineRenderer? m_lineRenderer;
    public GameObject? objLineRender;
    public Vector2[] LIST_POS = new Vector2[2];

    private readonly Vector3[] points = new Vector3[2];

    protected override void Awake()
    {
        m_lineRenderer ??= GetComponent<LineRenderer>();
        objLineRender = GameObject;
        LIST_POS = new Vector2[2];
        var p = Transform.Position;
        LIST_POS[0] = new Vector2(p.X, p.Y);
    }

    public void ShowElectric(Vector2 _enemy)
    {
        // A line kept switched off until its first strike is created then.
        GameObject.SetActive(true);
        LIST_POS[1] = _enemy;
        points[0] = new Vector3(LIST_POS[0], 0);
        points[1] = new Vector3(LIST_POS[1], 0);
        m_lineRenderer?.SetPositions(points);
        CancelInvoke(nameof(TurnOffLine));
        Invoke(nameof(TurnOffLine), LINE_TIME);
    }

    /// <summary>The fixed start, taken again when the tower that holds the line has been placed.</summary>
    public void SetStart(Vector2 _start) => LIST_POS[0] = _start;

    public void TurnOffLine() => (objLineRender ?? GameObject).SetActive(false);
}
