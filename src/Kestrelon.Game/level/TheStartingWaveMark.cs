using System.Collections;
using System.Globalization;
using System.Numerics;
using Kestrelon.Engine.Rendering;

namespace Kestrelon.Game;

/// <summary>
/// A call-wave mark at the head of a road. Before the first wave it waits for a tap; before each later
/// wave it counts down its <see cref="fTime"/> and starts the wave itself; a tap starts it early.
/// </summary>
public class TheStartingWaveMark : Behaviour
{
    /// <summary>The label's font size in the layout's units, as on every mark.</summary>
    public const int FONT_SIZE = 130;

    /// <summary>World units per font-size point of the label.</summary>
    public const float CHARACTER_SIZE = 0.004f;

    // The label's texts 0..99, made once so the countdown writes no new strings per frame.
    private static readonly string[] Numbers = [.. Enumerable.Range(0, 100).Select(i => i.ToString(CultureInfo.InvariantCulture))];

    public TextRenderer? m_textMesh;
    public float fCountTime;
    public float fTime = 11.0f;
    public bool IsCountComplete;

    private Vector3 labelScale = Vector3.One;
    private int shownNumber = -1;
    private Collider2D? m_collider;

    protected override void Awake()
    {
        m_collider = GetComponent<Collider2D>();
        if (m_textMesh is not null)
        {
            labelScale = m_textMesh.Transform.LocalScale;
        }
    }

    protected override void Start()
    {
        if (m_textMesh is not null)
        {
            m_textMesh.Text = string.Empty;
            m_textMesh.FontSize = FONT_SIZE * CHARACTER_SIZE;
        }

        if (GetComponent<Renderer>() is { } own)
        {
            own.SortingOrder = 100;
        }

        TheLevel.Instance?.LIST_STARTING_MARK.Add(this);
        GameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        IsCountComplete = false;
        fCountTime = fTime;
        shownNumber = -1;
        if (TheLevel.Instance is { iCurrentWave: < 0 })
        {
            StartCoroutine(ShowSkullWhenReady());
        }
        else
        {
            ShowEmptyFrame();
        }
    }

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0) && IsTapped())
        {
            OnTapped();
            if (!GameObject.ActiveInHierarchy)
            {
                return;
            }
        }

        var level = TheLevel.Instance;
        if (level is null || level.iCurrentWave == -1)
        {
            return;
        }

        if (fCountTime < 1.0f)
        {
            IsCountComplete = true;
            TheEventManager.PostGameEvent_OnTouchWaveMark(this);
            GameObject.SetActive(false);
            return;
        }

        fCountTime -= Time.DeltaTime;
        var whole = (int)fCountTime;
        if (whole != shownNumber && m_textMesh is not null)
        {
            shownNumber = whole;
            m_textMesh.Text = whole >= 0 && whole < Numbers.Length ? Numbers[whole] : whole.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>A tap on the mark: ignored while a popup is open; before the first wave it turns the mark into a frame.</summary>
    public void OnTapped()
    {
        if (ThePopupManager.Instance is { } popups && popups.IsShowing())
        {
            return;
        }

        if (TheLevel.Instance is { iCurrentWave: < 0 })
        {
            fCountTime = 1.0f;
            ShowEmptyFrame();
        }

        TheEventManager.PostGameEvent_OnTouchWaveMark(this);
    }

    /// <summary>The countdown label's text (empty before the first wave).</summary>
    public string LabelText => m_textMesh?.Text ?? string.Empty;

    private bool IsTapped()
    {
        if (m_collider is null || Camera.Main is not { } cam)
        {
            return false;
        }

        var world = cam.ScreenToWorldPoint(Input.MousePosition);
        return ReferenceEquals(Physics2D.OverlapPoint(world), m_collider);
    }

    private IEnumerator ShowSkullWhenReady()
    {
        yield return new WaitUntil(static () => TheObjPoolingManager.Instance is not null);
        SetPicture(TheObjPoolingManager.Instance!.sprCallWave_Skull);
    }

    private void ShowEmptyFrame()
    {
        SetPicture(TheObjPoolingManager.Instance?.sprCallWave_Empty);
        if (m_textMesh is not null)
        {
            m_textMesh.Transform.LocalScale = labelScale * 1.5f;
        }
    }

    private void SetPicture(Sprite? sprite)
    {
        if (Transform.ChildCount > 0 && Transform.GetChild(0).GameObject.GetComponent<SpriteRenderer>() is { } picture)
        {
            picture.Sprite = sprite;
        }
    }
}
