using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Rendering;
using Huntlands.Engine.UI;

namespace Huntlands.Spawner;

/// <summary>The templates the spawner loads by name: its ground probe, its spawn node and its spawn-ID console.</summary>
public static class TeemResources
{
    /// <summary>The spawn node's first child, under which a group's members hang.</summary>
    public const string ChildrenHolderName = "Children Holder";

    /// <summary>The console's text field, whose shown text is the "TeemInputText" label.</summary>
    public const string SpawnIDEntryName = "SpawnIDEntry";

    /// <summary>The console's button, named after what it calls.</summary>
    public const string SpawnButtonName = nameof(TeemSystem.GetSpawnIDUI);

    /// <summary>Above the game's own canvases, so the console is never hidden behind a panel.</summary>
    public const int ConsoleSortOrder = 100;

    private static readonly Color32 Plate = new(14, 20, 18, 240);
    private static readonly Color32 Ink = new(250, 246, 234);
    private static readonly Color32 Field = new(240, 238, 230);
    private static readonly Color32 FieldInk = new(30, 30, 30);
    private static readonly Color32 Accent = new(92, 140, 70);

    /// <summary>A bare object carrying the ground probe.</summary>
    public static Template TerrainInfoTemplate() =>
        new(TeemSystem.TerrainInfoTemplateName, root => root.AddComponent<TerrainInfo>());

    /// <summary>A spawn node with its member holder as first child.</summary>
    public static Template SpawnNodeTemplate() =>
        new(TeemSystem.SpawnNodeTemplateName, root =>
        {
            root.Host.CreateObject(ChildrenHolderName, root.Transform);
            root.AddComponent<SpawnNode>();
        });

    /// <summary>
    /// The spawn-ID console: a strip at the top of the screen with a prompt, a text field showing its text through
    /// the "TeemInputText" label, and a button.
    /// </summary>
    public static Template TeemUITemplate() =>
        new(TeemSystem.TeemUITemplateName, root =>
        {
            var host = root.Host;
            root.AddComponent<UiRect>().Fill();
            root.AddComponent<Canvas>().SortOrder = ConsoleSortOrder;

            var panel = host.CreateObject("SpawnIDPanel", root.Transform);
            panel.AddComponent<UiRect>().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(560f, 64f));
            // Catches the pointer, so a click that misses the field or the button does not reach the game.
            panel.AddComponent<Image>().Color = Plate;

            var prompt = host.CreateObject("SpawnIDPrompt", panel.Transform);
            prompt.AddComponent<UiRect>().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(110f, 40f));
            Text(prompt, "Spawn ID", 22f, Ink, TextAlignment.Left);

            var entryObject = host.CreateObject(SpawnIDEntryName, panel.Transform);
            entryObject.AddComponent<UiRect>().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(124f, 0f), new Vector2(290f, 44f));
            var entry = entryObject.AddComponent<TextEntry>();
            entry.Color = Field;
            entry.CharacterLimit = 64;
            var textObject = host.CreateObject(TeemSystem.InputTextName, entryObject.Transform);
            var textRect = textObject.AddComponent<UiRect>().Fill();
            textRect.SizeDelta = new Vector2(-16f, 0f);
            entry.TextLabel = Text(textObject, "", 22f, FieldInk, TextAlignment.Left);

            var buttonObject = host.CreateObject(SpawnButtonName, panel.Transform);
            buttonObject.AddComponent<UiRect>().Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(120f, 44f));
            buttonObject.AddComponent<Button>().Color = Accent;
            var caption = host.CreateObject("Text", buttonObject.Transform);
            caption.AddComponent<UiRect>().Fill();
            Text(caption, "Spawn", 22f, Ink, TextAlignment.Center);
        });

    /// <summary>A UI input dispatcher, for scenes that have none of their own.</summary>
    public static Template TeemUIEventSystemTemplate() =>
        new(TeemSystem.TeemUIEventSystemTemplateName, root => root.AddComponent<EventSystem>());

    /// <summary>Puts the spawner's templates in the host's resources, each unless one of its name is there already.</summary>
    public static void Register(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        RegisterMissing(host, TeemSystem.TerrainInfoTemplateName, TerrainInfoTemplate);
        RegisterMissing(host, TeemSystem.SpawnNodeTemplateName, SpawnNodeTemplate);
        RegisterMissing(host, TeemSystem.TeemUITemplateName, TeemUITemplate);
        RegisterMissing(host, TeemSystem.TeemUIEventSystemTemplateName, TeemUIEventSystemTemplate);
    }

    private static void RegisterMissing(GameHost host, string name, Func<Template> make)
    {
        if (!host.Templates.Contains(name))
            host.Templates.Register(make());
    }

    /// <summary>Adds a label showing <paramref name="text"/> to <paramref name="obj"/>; the spawner's panels build their text with it.</summary>
    internal static Label Text(SceneObject obj, string text, float size, Color32 color, TextAlignment alignment)
    {
        var label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }
}
