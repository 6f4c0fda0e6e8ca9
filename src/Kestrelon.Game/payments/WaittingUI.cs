/*
 * Shows and hides waiting overlays by name for screens that wait on a server. Show looks the name
 * up in usedCells, builds an overlay from cellTemplate when there is no live one, then activates
 * it and hands the text to its WaittingLabel, which passes it to the drawn Text in LateUpdate.
 * Hide only deactivates, so the next Show of that name reuses the object. _Awake must run before
 * the first Show, because it replaces both collections.
 */
using System.Numerics;
using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>
/// The waiting overlays of the screens that talk to the servers: clones of the child "CellTemp", one per
/// name, placed under a chosen parent. Overlays are created on the first show of their name and are then
/// only switched on and off. Main thread only.
/// </summary>
public sealed class WaittingUI : InstanceMonoBase<WaittingUI>
{

    public List<Cell> cells = [];
    public Dictionary<string, Cell> usedCells = [];
    public Transform? cellTemp;

    /// <summary>Builds one overlay (a "CellTemp" tree with "Content/Text"); the scene sets the look.</summary>
    public Template cellTemplate = DefaultTemplate;

    /// <summary>A dim shade over the whole parent that takes every press, a spinning ring and one line of text.</summary>
    public static readonly Template DefaultTemplate = new("CellTemp", parent =>
    {
        var root = new GameObject("CellTemp", parent);
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<Image>().Color = new Color(0, 0, 0, 0.6f);
        var box = new GameObject("Box", root.Transform);
        box.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 300));
        var boxImage = box.AddComponent<Image>();
        boxImage.Color = Color.FromBytes(20, 28, 48, 240);
        boxImage.CornerRadius = 28;
        boxImage.RaycastTarget = false;
        var track = new GameObject("Spinner", root.Transform);
        track.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 45), new Vector2(120, 120));
        var ring = track.AddComponent<Image>();
        ring.Color = new Color(1, 1, 1, 0.2f);
        ring.RingThickness = 16;
        ring.RaycastTarget = false;
        // The arc stretches over the track and has the same ring thickness, so it covers the faint
        // ring exactly. WaittingSpinner drives its fill from 0 towards 1: at 3.0 s of unscaled
        // time, 3.0 % 1.2 / 1.2 gives 0.5, half a ring.
        var arc = new GameObject("Arc", track.Transform);
        arc.AddComponent<RectTransform>().Stretch();
        var arcImage = arc.AddComponent<Image>();
        arcImage.Color = Color.FromBytes(0, 255, 223);
        arcImage.RingThickness = 16;
        arcImage.Type = ImageType.Filled;
        arcImage.FillMethod = FillMethod.Radial360;
        arcImage.RaycastTarget = false;
        arc.AddComponent<WaittingSpinner>().arc = arcImage;
        var content = new GameObject("Content", root.Transform);
        content.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, -85), new Vector2(720, 80));
        var text = new GameObject("Text", content.Transform);
        text.AddComponent<RectTransform>().Stretch();
        var label = text.AddComponent<Text>();
        label.FontSize = 44;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = Color.White;
        label.RaycastTarget = false;
        text.AddComponent<WaittingLabel>().label = label;
        return root;
    });

    public sealed class Cell
    {
        /// <summary>The engine has no rectangle transforms, so this stays empty.</summary>
        public Transform? rectTransform;
        public GameObject gameObject;
        public WaittingLabel? text_desc;
        public int status;

        public Cell(GameObject clone)
        {
            gameObject = clone;
            var parent = clone.Transform.Parent;
            clone.Name = "Waitting_" + (parent == null ? "" : parent.GameObject.Name);
            // The path must match the names the template builds. Without such a child text_desc
            // stays null, and Show then displays the overlay without setting text.
            text_desc = clone.Transform.Find("Content/Text")?.GameObject.GetComponent<WaittingLabel>();
            clone.SetActive(true);
        }
    }

    protected override void _Awake()
    {
        cells = [];
        usedCells = [];
        cellTemp = Transform.Find("CellTemp");
        if (cellTemp == null)
            cellTemp = GameObject.Instantiate(cellTemplate, Transform).Transform;
        // Overlays are instantiated from cellTemplate, so this child only has to stay out of
        // sight.
        cellTemp.GameObject.SetActive(false);
    }

    /// <summary>
    /// The parent's object name becomes the key: parents with equal names share one overlay, and
    /// Hide needs that same name.
    /// </summary>
    public void Show(Transform parent, string desc) => Show(parent.GameObject.Name, parent, desc);

    public void Show(string name, Transform? parent, string desc)
    {
        // An overlay can be destroyed along with its parent, so a dead entry counts as missing and
        // is rebuilt. While it lives, the parent argument is ignored and the overlay stays where
        // it was first placed.
        if (!usedCells.TryGetValue(name, out var cell) || !cell.gameObject.IsAlive)
        {
            var under = parent != null && parent.GameObject.IsAlive ? parent : Transform;
            cell = new Cell(GameObject.Instantiate(cellTemplate, under));
            usedCells[name] = cell;
            cells.Add(cell);
        }
        cell.gameObject.SetActive(true);
        if (cell.text_desc != null)
        {
            var hasText = !string.IsNullOrEmpty(desc);
            // With a null or empty desc the text object is switched off, so a line from an earlier
            // Show doesn't reappear.
            cell.text_desc.GameObject.SetActive(hasText);
            if (hasText)
                cell.text_desc.text = desc;
        }
    }

    public void Hide(string name)
    {
        if (!usedCells.TryGetValue(name, out var cell))
            return;
        cell.status = 0;
        if (cell.gameObject.IsAlive)
            cell.gameObject.SetActive(false);
    }

    public bool HasOpenedUI()
    {
        foreach (var c in cells)
        {
            // A rebuilt overlay leaves its dead predecessor in this list, hence the IsAlive test
            // before ActiveSelf is read.
            if (c.gameObject.IsAlive && c.gameObject.ActiveSelf)
                return true;
        }
        return false;
    }
}
