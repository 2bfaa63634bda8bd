using System.Numerics;

namespace NineTrials.Engine.UI;

/// <summary>
/// A closed box showing the chosen option; a click opens a list of every option above all
/// other canvases, which scrolls when long. Choosing an item sets <see cref="value"/> and closes
/// the list; a click outside closes it unchanged. <see cref="onValueChanged"/> gets the new index.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    public List<string> options = new();
    int chosen;
    /// <summary>Shows the chosen option's text.</summary>
    public Label? captionText;
    public float fontSize = 36f;
    /// <summary>Height of one item in the open list, in reference pixels.</summary>
    public float itemHeight = 84f;
    /// <summary>Items visible at once; longer lists scroll.</summary>
    public int maxVisibleItems = 6;
    public Color listColor = Color.White;
    public Color itemTextColor = UiPalette.Text;
    public Color selectedItemColor = UiPalette.Primary.WithAlpha(0.16f);

    public event Action<int>? onValueChanged;
    /// <summary>The item already chosen was picked again from the list (no change, so no value event).</summary>
    public event Action<int>? ChosenAgain;

    /// <summary>Sorting order of the open list's canvas: above every ordinary canvas.</summary>
    public const int ListSortingOrder = 30000;

    [NotCopied] SceneObject? openList;

    public int value
    {
        get => chosen;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int index) => Set(index, false);

    void Set(int index, bool notify)
    {
        index = options.Count == 0 ? 0 : Math.Clamp(index, 0, options.Count - 1);
        var changed = index != chosen;
        chosen = index;
        RefreshShownValue();
        if (changed && notify) onValueChanged?.Invoke(index);
    }

    public bool IsExpanded => openList.Alive() && !openList.IsDestroyed;

    public void AddOptions(IEnumerable<string> texts)
    {
        options.AddRange(texts);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        chosen = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        if (captionText.Alive()) captionText.text = chosen < options.Count ? options[chosen] : "";
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        RefreshShownValue();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        Hide();
    }

    public void OnPointerClick(PointerEventData data)
    {
        if (!IsInteractable()) return;
        if (IsExpanded) Hide(); else Show();
    }

    /// <summary>Opens the list (below the box, or above it when there is no room below).</summary>
    public void Show()
    {
        if (IsExpanded || !IsInteractable() || options.Count == 0) return;
        var world = SceneObject.World;
        if (world == null) return;
        var myCanvas = GetComponentInParent<Canvas>();
        var myScaler = myCanvas?.GetComponent<CanvasScaler>();
        var prev = World.CurrentOrNull;
        world.MakeCurrent();
        try
        {
            var canvas = UiFactory.Canvas("Dropdown List", ListSortingOrder);
            var scaler = canvas.GetComponent<CanvasScaler>()!;
            if (myScaler != null)
            {
                scaler.scaleMode = myScaler.scaleMode;
                scaler.referenceResolution = myScaler.referenceResolution;
                scaler.matchWidthOrHeight = myScaler.matchWidthOrHeight;
                scaler.scaleFactor = myScaler.scaleFactor;
            }
            else scaler.Enabled = false;
            openList = canvas.SceneObject;
            if (world.IsSurvivor(SceneObject)) SceneObject.DontDestroyOnLoad(openList);

            // A clear sheet over the screen: a click anywhere off the list closes it.
            var blocker = UiFactory.Panel(canvas.Transform, "Blocker", Color.Clear, 0f);
            blocker.SceneObject.AddComponent<DropdownBlocker>().owner = this;

            var scale = canvas.ScaleFactor;
            var box = Rect.ScreenRect;
            var screenH = world.Screen.Height;
            var shown = Math.Clamp(options.Count, 1, Math.Max(1, maxVisibleItems));
            var listH = shown * itemHeight + 16f;
            var width = box.Width / scale;
            var below = (screenH - box.YMax) / scale;
            var topY = below >= listH || below >= box.Y / scale
                ? (screenH - box.YMax) / scale - 6f          // top edge just under the box, in canvas units from the bottom
                : (screenH - box.Y) / scale + listH + 6f;    // or the list sits above the box
            var view = UiFactory.ScrollView(canvas.Transform, "List", new Vector2(width, listH), listColor);
            view.Rect.anchorMin = view.Rect.anchorMax = Vector2.Zero;
            view.Rect.pivot = new Vector2(0f, 1f);
            view.Rect.anchoredPosition = new Vector2(box.X / scale, topY);
            var img = view.GetComponent<Image>()!;
            img.shadowOffset = new Vector2(0f, -8f);
            img.shadowColor = UiPalette.Shadow;
            var grid = view.content!.SceneObject.AddComponent<GridLayout>();
            grid.cellSize = new Vector2(width - 16f, itemHeight);
            grid.spacing = Vector2.Zero;
            grid.paddingLeft = grid.paddingRight = grid.paddingTop = grid.paddingBottom = 8f;
            grid.columns = 1;
            for (var i = 0; i < options.Count; i++)
            {
                var item = UiFactory.Image(view.content.Transform, "Item " + i, i == chosen ? selectedItemColor : Color.Clear, null, 16f);
                item.SceneObject.AddComponent<DropdownItem>().Bind(this, i);
                var l = UiFactory.Label(item.Transform, "Text", options[i], fontSize, itemTextColor, TextAnchor.MiddleLeft);
                l.Rect.Stretch(left: 22f, right: 12f);
                l.bestFit = true;
            }
            grid.Arrange();
            // Open with the chosen item in view.
            var range = MathF.Max(0f, options.Count * itemHeight + 16f - listH);
            view.content.anchoredPosition = new Vector2(0f, Math.Clamp((chosen - shown / 2) * itemHeight, 0f, range));
        }
        finally
        {
            prev?.MakeCurrent();
        }
    }

    public void Hide()
    {
        if (openList.Alive() && !openList.IsDestroyed) SceneObject.Destroy(openList);
        openList = null;
    }

    protected override void OnDestroyed() => Hide();

    internal void Choose(int index)
    {
        Hide();
        var same = Math.Clamp(index, 0, Math.Max(0, options.Count - 1)) == chosen;
        value = index;
        if (same) ChosenAgain?.Invoke(chosen);
    }
}

internal sealed class DropdownItem : Component, IPointerClickHandler
{
    [NotCopied] Dropdown? owner;
    [NotCopied] int index;

    public void Bind(Dropdown d, int i) { owner = d; index = i; }

    public void OnPointerClick(PointerEventData data)
    {
        if (owner.Alive()) owner.Choose(index);
    }
}

internal sealed class DropdownBlocker : Component, IPointerClickHandler
{
    [NotCopied] internal Dropdown? owner;

    public void OnPointerClick(PointerEventData data)
    {
        if (owner.Alive()) owner.Hide();
        else if (SceneObject.Transform.Parent != null) SceneObject.Destroy(SceneObject.Transform.Parent.SceneObject);
    }
}
