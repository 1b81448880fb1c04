using Engine;
using Engine.Content;
using StaticResource;

namespace NuvikSDK.Cdn
{
    /// <summary>A test component: loads the bundle of <see cref="LevelResourceId"/> and places a copy of its object under itself.</summary>
    public class TestStatic : Behaviour
    {
        public string LevelResourceId = "";

        [Bindable]
        public void Spawn()
        {
            StaticController.Instance?.LoadAssetBundle<Engine.Component>(LevelResourceId, onSuccess: loaded =>
            {
                if (this == null || loaded == null) return;
                var copy = Instantiate(loaded.GameObject);
                copy.Transform.SetParent(Transform, true);
            });
        }
    }
}

namespace NuvikSDK.Cdn.Model
{
    /// <summary>The content server's answer to an upload.</summary>
    public class UploadFileResponse
    {
        public string? FileId { get; set; }
    }
}

namespace NuvikSDK.Cdn.Component
{
    /// <summary>Names a content asset and its resource id; no behaviour.</summary>
    public class AssetBundleCdn : Behaviour
    {
        public string AssetId = "";
        public string ResourceId = "";
    }
}
