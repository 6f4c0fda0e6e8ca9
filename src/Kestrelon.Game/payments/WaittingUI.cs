namespace Kestrelon.Game;

/// <summary>
/// The waiting overlays of the screens that talk to the servers: clones of the child "CellTemp", one per
/// name, placed under a chosen parent. Overlays are created on the first show of their name and are then
/// only switched on and off. Main thread only.
/// </summary>
public sealed class WaittingUI : Behaviour
{
    public static WaittingUI? Instance { get; private set; }

    public List<Cell> cells = [];
    public Dictionary<string, Cell> usedCells = [];
    public Transform? cellTemp;

    /// <summary>Builds one overlay (a "CellTemp" tree with "Content/Text"); the scene sets the look.</summary>
    public Template cellTemplate = DefaultTemplate;

    public static readonly Template DefaultTemplate = new("CellTemp", parent =>
    {
        var root = new GameObject("CellTemp", parent);
        var content = new GameObject("Content", root.Transform);
        var text = new GameObject("Text", content.Transform);
        text.AddComponent<WaittingLabel>();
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
            text_desc = clone.Transform.Find("Content/Text")?.GameObject.GetComponent<WaittingLabel>();
            clone.SetActive(true);
        }
    }

    protected override void Awake()
    {
        Instance = this;
        cells = [];
        usedCells = [];
        cellTemp = Transform.Find("CellTemp");
        if (cellTemp == null)
            cellTemp = GameObject.Instantiate(cellTemplate, Transform).Transform;
        cellTemp.GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    public void Show(Transform parent, string desc) => Show(parent.GameObject.Name, parent, desc);

    public void Show(string name, Transform? parent, string desc)
    {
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
            if (c.gameObject.IsAlive && c.gameObject.ActiveSelf)
                return true;
        }
        return false;
    }
}
