/*
 * Turns one UpgradeCategoryUpgradeCategoryInfoEntry into a stack of UpgradeHolder rows. Initialize
 * empties the block, looks up each listed type in GameUpgradesManager, makes a row from the
 * template for those that have a definition, and ends with SetHolderSize, which works from the row
 * count and the shared row height. While enabled, the block listens to UpgradeApplied on the bus
 * and has its rows re-read their state. Awake must run before OnEnable, because it makes the
 * listener.
 */
using System.Numerics;
using Domeworks.Engine;
using Domeworks.Engine.UI;
using Torvin.EventManager;

/// <summary>
/// One category block of the upgrade panel: a heading over the rows of one target, as tall as its heading
/// plus its rows. Every applied upgrade, of any target, refreshes its rows (money and validity may have changed).
/// </summary>
public class UpgradeCategoryHolder : Component
{
    public Text? categoryHeaderText;
    public Image? backgroundImage;
    public Transform? upgradeHoldersContainer;
    public Template? upgradeHolderTemplate;

    private UiRect? _rectTransform;
    private UiRect? _containerRectTransform;
    /// <summary>
    /// Below zero means not measured yet; Initialize fills it once, so a height already grown by
    /// rows is not taken for the bare one.
    /// </summary>
    private float _initialHeight = -1f;
    private float _holderHeight;
    private readonly List<UpgradeHolder> _upgradeHolders = new();
    private Action<UpgradeTargetId, Upgrade>? _onUpgradeApplied;

    public IReadOnlyList<UpgradeHolder> UpgradeHolders => _upgradeHolders;

    /// <summary>The block's height before any row was added.</summary>
    public float InitialHeight => _initialHeight;

    /// <summary>Height of one row, from the first row made; 0 while there is none.</summary>
    public float HolderHeight => _holderHeight;

    public UpgradeCategoryUpgradeCategoryInfoEntry? Entry { get; private set; }

    protected override void Awake() => _onUpgradeApplied = OnUpgradeApplied;

    protected override void OnEnable() => EventManager.Get<UpgradeApplied>().AddListener(_onUpgradeApplied!);

    protected override void OnDisable() => EventManager.Get<UpgradeApplied>().RemoveListener(_onUpgradeApplied!);

    /// <summary>
    /// Can be called again to show another entry. A null entry leaves an empty heading and no rows.
    /// </summary>
    public void Initialize(UpgradeCategoryUpgradeCategoryInfoEntry entry)
    {
        Entry = entry;
        _rectTransform = GetComponent<UiRect>();
        _containerRectTransform = upgradeHoldersContainer?.SceneObject.GetComponent<UiRect>();
        // A second initialisation starts from the same bare block.
        if (_initialHeight < 0f) _initialHeight = _rectTransform?.SizeDelta.Y ?? 0f;
        DestroyRows();

        if (categoryHeaderText is not null && !IsGone(categoryHeaderText)) categoryHeaderText.Value = entry?.CategoryHeaderName ?? "";
        if (backgroundImage is not null && !IsGone(backgroundImage) && !string.IsNullOrEmpty(entry?.BackgroundSprite))
            backgroundImage.Sprite = entry.BackgroundSprite;

        var manager = GameUpgradesManager.Instance;
        if (entry is not null && manager is not null && upgradeHolderTemplate is not null && upgradeHoldersContainer is not null)
        {
            var world = SceneObject.World ?? World.Current;
            foreach (var type in entry.UpgradeTypes)
            {
                var upgrade = manager.GetUpgradeByUpgradeType(type, entry.UpgradeTargetId);
                // A type without a definition for this target gets no row and leaves no gap, since
                // positions count the rows kept.
                if (upgrade is null) continue;

                var row = world.Instantiate(upgradeHolderTemplate, upgradeHoldersContainer);
                var holder = row.GetComponent<UpgradeHolder>();
                if (holder is null)
                {
                    Log.Error($"UpgradeCategoryHolder: the row template '{upgradeHolderTemplate.Name}' has no UpgradeHolder.");
                    Destroy(row);
                    continue;
                }

                var rowRect = row.GetComponent<UiRect>();
                // Rows stack downwards from 0: with a height of 80 the third row has two before it
                // and sits at -160. The first is placed before any height is known, which works
                // because its count is 0.
                if (rowRect is not null) rowRect.AnchoredPosition = new Vector2(rowRect.AnchoredPosition.X, -_upgradeHolders.Count * _holderHeight);
                if (holder.BackgroundImage is { } background && !IsGone(background) && !string.IsNullOrEmpty(entry.UpgradeHolderBackgroundSprite))
                    background.Sprite = entry.UpgradeHolderBackgroundSprite;
                holder.Initialize(upgrade);
                if (_holderHeight <= 0f) _holderHeight = rowRect?.SizeDelta.Y ?? 0f;
                _upgradeHolders.Add(holder);
            }
        }

        // Runs even when no row was made, so a block that had rows shrinks back to its heading.
        SetHolderSize();
    }

    /// <summary>Heading plus one row height per row; the width stays as laid out.</summary>
    public void SetHolderSize()
    {
        // With a bare height of 60 and three rows of 80, the container becomes 240 tall and the
        // block 300.
        var rowsHeight = _holderHeight * _upgradeHolders.Count;
        if (_rectTransform is not null && !IsGone(_rectTransform))
            _rectTransform.SizeDelta = new Vector2(_rectTransform.SizeDelta.X, _initialHeight + rowsHeight);
        if (_containerRectTransform is not null && !IsGone(_containerRectTransform))
            _containerRectTransform.SizeDelta = new Vector2(_containerRectTransform.SizeDelta.X, rowsHeight);
    }

    private void OnUpgradeApplied(UpgradeTargetId target, Upgrade upgrade)
    {
        // Neither argument is needed: UpdateHolderState reads level, cost and money afresh for its
        // own upgrade.
        for (var i = 0; i < _upgradeHolders.Count; i++)
        {
            var holder = _upgradeHolders[i];
            if (!IsGone(holder)) holder.UpdateHolderState();
        }
    }

    private void DestroyRows()
    {
        for (var i = 0; i < _upgradeHolders.Count; i++)
        {
            if (!IsGone(_upgradeHolders[i])) Destroy(_upgradeHolders[i].SceneObject);
        }

        _upgradeHolders.Clear();
        // Back to 0 so that the next Initialize measures the height of its own rows.
        _holderHeight = 0f;
    }
}
