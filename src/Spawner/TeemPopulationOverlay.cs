using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Input;
using Huntlands.Engine.Rendering;
using Huntlands.Engine.UI;

namespace Huntlands.Spawner;

/// <summary>
/// A corner panel, shown and hidden with <see cref="ToggleKey"/>, that reads the spawner's own counts: the global
/// count against its cap, each configured object's population against its cap, the spawn nodes, and how many
/// candidate points each check has turned down. It keeps no count of its own.
/// </summary>
/// <remarks>
/// While hidden it only watches the key. While shown it reads the spawner every <see cref="RefreshSeconds"/> of
/// unscaled time (so it keeps up during a pause) and rewrites a row's text only when its numbers changed.
/// </remarks>
public sealed class TeemPopulationOverlay : Component
{
    public const string OverlayCanvasName = nameof(OverlayCanvas);
    public const string TotalTextName = nameof(TotalText);
    public const string ChecksTextName = nameof(ChecksText);
    public const string NodesTextName = nameof(NodesText);

    /// <summary>Below the spawn-ID console, above the game's panels.</summary>
    public const int OverlaySortOrder = 90;

    private const float RowHeight = 22f;
    private const float FontSize = 18f;
    private const float Margin = 10f;
    private const float Width = 400f;

    private static readonly Color32 Plate = new(10, 14, 12, 240);
    private static readonly Color32 Ink = new(236, 240, 226);
    private static readonly Color32 Heading = new(255, 214, 96);

    /// <summary>Shows and hides the panel; None (as built) follows the player's key for the overlay.</summary>
    public Key ToggleKey = Key.None;

    private Key CurrentKey => ToggleKey != Key.None ? ToggleKey : Host.Input.Bindings[InputAction.Overlay];

    /// <summary>The spawner to read; when unset, the live one.</summary>
    public TeemSystem? System;

    /// <summary>Seconds of unscaled time between readings while shown.</summary>
    public float RefreshSeconds = 0.25f;

    /// <summary>The panel's canvas; active exactly while the panel is shown.</summary>
    public SceneObject? OverlayCanvas;

    /// <summary>"Spawned n / cap".</summary>
    public Label? TotalText;

    /// <summary>Spawn checks made, and those skipped at the global cap.</summary>
    public Label? ChecksText;

    /// <summary>Spawn nodes shown, hidden and pooled.</summary>
    public Label? NodesText;

    private readonly List<RecordRow> _recordRows = [];
    private readonly List<TeemObject> _records = [];
    private readonly Label?[] _rejectionTexts = new Label?[TeemSystem.SpawnRejections.Count];
    private readonly int[] _shownRejections = new int[TeemSystem.SpawnRejections.Count];
    private SceneObject? _panel;
    private SceneObject? _title;
    private SceneObject? _recordsHeading;
    private SceneObject? _rejectionsHeading;
    private (int Count, int Cap, bool Found) _shownTotal = (-1, -1, true);
    private (int Checks, int AtCap) _shownChecks = (-1, -1);
    private (int Shown, int Hidden, int Pooled) _shownNodes = (-1, -1, -1);
    private double _nextRefresh;
    private bool _shown;

    /// <summary>Whether the panel is on screen.</summary>
    public bool Shown => _shown;

    /// <summary>Human words for each rejection reason, as the panel shows them.</summary>
    public static string Describe(SpawnRejection reason) => reason switch
    {
        SpawnRejection.TooClose => "too close",
        SpawnRejection.GroundOccupied => "ground occupied",
        SpawnRejection.NoGround => "no ground",
        SpawnRejection.Steepness => "slope out of range",
        SpawnRejection.Elevation => "outside elevation range",
        SpawnRejection.NoBiome => "no biome",
        SpawnRejection.PopulationCap => "population cap",
        SpawnRejection.InView => "in view",
        _ => reason.ToString(),
    };

    /// <summary>The name of the label that shows the count for <paramref name="reason"/>.</summary>
    public static string RejectionTextName(SpawnRejection reason) => "RejectionText(" + reason + ")";

    /// <summary>The name of the label for the <paramref name="index"/>-th configured object, in order of first listing.</summary>
    public static string RecordTextName(int index) => "RecordText(" + index + ")";

    protected override void OnCreated() => Build();

    protected override void OnFrame()
    {
        if (Host.Input.GetKeyDown(CurrentKey))
            SetShown(!_shown);
        if (!_shown)
            return;
        double now = Host.Time.UnscaledTime;
        if (now < _nextRefresh)
            return;
        _nextRefresh = now + Math.Max(0f, RefreshSeconds);
        Refresh();
    }

    /// <summary>Shows or hides the panel; showing reads the spawner at once.</summary>
    public void SetShown(bool shown)
    {
        _shown = shown;
        OverlayCanvas?.SetActive(shown);
        if (shown)
        {
            Refresh();
            _nextRefresh = Host.Time.UnscaledTime + Math.Max(0f, RefreshSeconds);
        }
    }

    /// <summary>Reads the spawner now and brings every row that changed up to date.</summary>
    public void Refresh()
    {
        if (OverlayCanvas is not { IsDestroyed: false })
            return;
        var system = System is { IsDestroyed: false } own ? own : TeemSystem.Instance;
        if (system is null || system.IsDestroyed)
        {
            SetTotal(0, 0, found: false);
            SyncRecords(null);
            return;
        }
        SetTotal(system.m_CurrentSpawnedObjects, system.m_MaxObjectsToSpawn, found: true);
        if (_shownChecks != (system.SpawnChecks, system.ChecksAtGlobalCap))
        {
            _shownChecks = (system.SpawnChecks, system.ChecksAtGlobalCap);
            ChecksText!.Text = $"Checks {_shownChecks.Checks}, {_shownChecks.AtCap} skipped at the cap";
        }
        system.CountSpawnNodes(out int shown, out int hidden, out int pooled);
        if (_shownNodes != (shown, hidden, pooled))
        {
            _shownNodes = (shown, hidden, pooled);
            NodesText!.Text = $"Spawn nodes {shown} active, {hidden} inactive, {pooled} pooled";
        }
        SyncRecords(system);
        var reasons = TeemSystem.SpawnRejections;
        for (int i = 0; i < reasons.Count; i++)
        {
            int n = system.RejectionCount(reasons[i]);
            if (n == _shownRejections[i])
                continue;
            _shownRejections[i] = n;
            _rejectionTexts[i]!.Text = $"  {Describe(reasons[i])} {n}";
        }
    }

    private void SetTotal(int count, int cap, bool found)
    {
        if (_shownTotal == (count, cap, found))
            return;
        _shownTotal = (count, cap, found);
        TotalText!.Text = found ? $"Spawned {count} / {cap}" : "No spawner";
    }

    /// <summary>One row per configured object, in order of first listing; rows are made only when the set changes.</summary>
    private void SyncRecords(TeemSystem? system)
    {
        _records.Clear();
        if (system is not null)
        {
            foreach (var objects in system.BiomeList)
            {
                if (objects is null)
                    continue;
                AddDistinct(objects.WildlifeObjects);
                AddDistinct(objects.CreatureObjects);
                AddDistinct(objects.NPCObjects);
            }
        }
        bool same = _records.Count == _recordRows.Count;
        for (int i = 0; same && i < _records.Count; i++)
            same = ReferenceEquals(_records[i], _recordRows[i].Record);
        if (!same)
            RebuildRecordRows();
        for (int i = 0; i < _recordRows.Count; i++)
            _recordRows[i].Update();
    }

    private void AddDistinct(List<TeemObject?> records)
    {
        for (int i = 0; i < records.Count; i++)
        {
            if (records[i] is { } record && !_records.Contains(record))
                _records.Add(record);
        }
    }

    private void RebuildRecordRows()
    {
        foreach (var row in _recordRows)
            Host.Destroy(row.Label.SceneObject);
        _recordRows.Clear();
        for (int i = 0; i < _records.Count; i++)
        {
            var label = Row(RecordTextName(i), Ink);
            _recordRows.Add(new RecordRow(_records[i], label));
        }
        Layout();
    }

    private void Build()
    {
        var host = Host;
        var canvas = host.CreateObject(OverlayCanvasName, Transform);
        canvas.AddComponent<UiRect>().Fill();
        canvas.AddComponent<Canvas>().SortOrder = OverlaySortOrder;
        _panel = host.CreateObject("OverlayPanel", canvas.Transform);
        _panel.AddComponent<UiRect>();
        var plate = _panel.AddComponent<Image>();
        plate.Color = Plate;
        // Only a read-out: clicks go through to the game.
        plate.RaycastTarget = false;

        var title = Row("OverlayTitle", Heading);
        title.Text = "Teem population (" + CurrentKey + ")";
        _title = title.SceneObject;
        TotalText = Row(TotalTextName, Ink);
        ChecksText = Row(ChecksTextName, Ink);
        NodesText = Row(NodesTextName, Ink);
        var records = Row("RecordsHeading", Heading);
        records.Text = "Objects";
        _recordsHeading = records.SceneObject;
        var rejections = Row("RejectionsHeading", Heading);
        rejections.Text = "Rejected";
        _rejectionsHeading = rejections.SceneObject;
        var reasons = TeemSystem.SpawnRejections;
        for (int i = 0; i < reasons.Count; i++)
        {
            _rejectionTexts[i] = Row(RejectionTextName(reasons[i]), Ink);
            _shownRejections[i] = -1;
        }
        OverlayCanvas = canvas;
        Layout();
        canvas.SetActive(_shown);
    }

    private Label Row(string name, Color32 color)
    {
        var obj = Host.CreateObject(name, _panel!.Transform);
        obj.AddComponent<UiRect>();
        return TeemResources.Text(obj, "", FontSize, color, TextAlignment.Left);
    }

    /// <summary>Stacks the rows: the totals, the objects, then the rejections; the plate fits round them.</summary>
    private void Layout()
    {
        int row = 0;
        void Place(SceneObject? obj)
        {
            if (obj?.GetComponent<UiRect>() is not { } rect)
                return;
            rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(Margin, Margin + row * RowHeight), new Vector2(Width - 2f * Margin, RowHeight));
            row++;
        }
        Place(_title);
        Place(TotalText?.SceneObject);
        Place(ChecksText?.SceneObject);
        Place(NodesText?.SceneObject);
        Place(_recordsHeading);
        foreach (var r in _recordRows)
            Place(r.Label.SceneObject);
        Place(_rejectionsHeading);
        foreach (var label in _rejectionTexts)
            Place(label?.SceneObject);
        _panel!.GetComponent<UiRect>()!.Place(Vector2.Zero, Vector2.Zero, new Vector2(Margin, Margin),
            new Vector2(Width, 2f * Margin + row * RowHeight));
    }

    private sealed class RecordRow(TeemObject record, Label label)
    {
        private (int Population, int Cap, string Name) _shown = (-1, -1, "");

        public TeemObject Record { get; } = record;

        public Label Label { get; } = label;

        public void Update()
        {
            var now = (Record.CurrentPopulation, Record.MaxPopulation, Record.ObjectName ?? "");
            if (_shown == now)
                return;
            _shown = now;
            Label.Text = $"  {now.Item3} {now.Item1} / {now.Item2}";
        }
    }
}
