using Beatweight.Engine;

namespace Beatweight.Tests.UI;

/// <summary>A packaged-content folder of a test's own: a screen configuration and small templates written as the test needs them.</summary>
internal sealed class ContentFixture
{
    public ContentFixture(string dataDir)
    {
        Root = Path.Combine(dataDir, "content");
        Directory.CreateDirectory(Root);
        Storage.Configure(dataDir, Root);
    }

    public string Root { get; }

    /// <summary>A screen template: root "Screen" authored at 300 × 200, with "Anchor/Btn", a button.</summary>
    public const string ScreenTemplate = """
        {
          "name": "Screen",
          "components": [ { "type": "RectTransform", "sizeDelta": [300, 200], "anchoredPosition": [40, 30] }, { "type": "UiImage" } ],
          "children": [
            { "name": "Anchor", "components": [ { "type": "RectTransform", "sizeDelta": [200, 100] } ],
              "children": [ { "name": "Btn", "components": [ { "type": "RectTransform", "sizeDelta": [80, 40] }, { "type": "UiImage" }, { "type": "UiButton" } ] } ] }
          ]
        }
        """;

    public void Write(string assetPath, string text)
    {
        string file = Path.Combine(Root, assetPath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    /// <summary>Writes Config/PanelConfig.json from records of (screen, layer number, logic class name, template path).</summary>
    public void Config(params (string Panel, int Layer, string Logic, string Template)[] records)
    {
        IEnumerable<string> lines = records.Select(r =>
            $$"""    { "panelType": "{{r.Panel}}", "panelLayer": {{r.Layer}}, "LogicType": "{{r.Logic}}", "templatePath": "{{r.Template}}" }""");
        Write("Config/PanelConfig.json", "{ \"panelArr\": [\n" + string.Join(",\n", lines) + "\n] }");
    }
}
