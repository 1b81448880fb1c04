namespace Engine.Content;

/// <summary>
/// The layout of the content folder. "Scenes/&lt;name&gt;.json" are scenes; "Bundles/&lt;id&gt;/" are the sources of
/// level bundles (a manifest and its files), each packed into one file named by its id; "Static/&lt;id&gt;"
/// are files shipped as they are (catalogues, previews). The folders of asset kinds hold their assets;
/// "Solutions/&lt;level key&gt;/&lt;name&gt;.json" are levels' solution scripts, shipped beside the content as they are;
/// every other ".json" is a template at its resource path.
/// </summary>
public static class ContentLayout
{
    public const string BundlesFolder = "Bundles";
    public const string StaticFolder = "Static";
    public const string SolutionsFolder = "Solutions";
    public const string ScenesFolder = ContentManager.ScenesFolder;
}
