namespace Engine.Content;

/// <summary>
/// The "data" asset kind: a data asset of a registered class, authored as "Data/&lt;id&gt;.json" in the form
/// <c>{"type": "ClassName", "fields": {field: value}}</c> (the id may be a path of names joined by '/') and referenced from component fields as <c>{"data": "id"}</c>.
/// Field values follow the rules of component fields; references may name other assets, not scene objects.
/// </summary>
internal sealed class DataAssetKind(ContentRegistry registry) : AssetKind(KindName, typeof(DataAsset))
{
    public const string KindName = "data";
    public const string FolderName = "Data";

    private static readonly HashSet<string> Keys = ["type", "fields"];

    public override string? Folder => FolderName;

    /// <summary>Data assets may sit in subfolders of "Data" ("SOs/DailyQuestSO"), so code can load them by resource path.</summary>
    public override bool IdIsPath => true;

    public override object? Load(string id, AssetLookup lookup)
    {
        var path = $"{FolderName}/{id}{ContentManager.TemplateExtension}";
        foreach (var source in lookup.Sources)
        {
            using var stream = source.Open(path);
            if (stream == null) continue;
            var file = source.Describe(path);
            using var document = ContentJson.Parse(stream, file);
            var builder = new ObjectTreeBuilder(lookup.Engine, registry, file, (kind, assetId) => lookup.Get(kind, assetId));
            var root = document.RootElement;
            builder.Expect(root, System.Text.Json.JsonValueKind.Object, "$", "{\"type\": name, \"fields\": {...}}");
            builder.CheckKeys(root, "$", Keys);
            if (!root.TryGetProperty("type", out var typeName) || typeName.ValueKind != System.Text.Json.JsonValueKind.String)
                throw builder.Error("$", "a data asset needs \"type\", the name of its class");
            var type = registry.FindDataAssetType(typeName.GetString()!)
                       ?? throw builder.Error("$.type", $"unknown data asset type '{typeName.GetString()}'");
            var asset = (DataAsset)ObjectFactory.Create(lookup.Engine, type);
            asset.Name = id;
            if (root.TryGetProperty("fields", out var fields))
            {
                builder.Expect(fields, System.Text.Json.JsonValueKind.Object, "$.fields", "an object of fields");
                builder.FillFields(asset, type, fields, "$.fields");
            }
            asset.Validate();
            return asset;
        }
        return null;
    }
}
