using Engine;
using StaticResource;

namespace Borvex;

/// <summary>The built-in default configuration of the level catalogue: a data asset set on the catalogue's object.</summary>
public class RuntimeDefaultAssetPack : DataAsset
{
    public V1 config = new();

    /// <summary>The pack configuration: the resource ids of the four pack files and, once loaded, the packs.</summary>
    [Serializable]
    public class V1
    {
        public string normalKey = "";
        public RuntimeLevelPack? normalData;
        public string midAutumnKey = "";
        public RuntimeLevelPack? midAutumnData;
        public string brainChallengeKey = "";
        public RuntimeLevelPack? brainChallengeData;
        public string halloweenKey = "";
        public RuntimeLevelPack? halloweenData;

        /// <summary>
        /// Requests the four pack files at once (NORMAL, MID_AUTUMN, BRAIN_CHALLENGE, HALLOWEEN) and calls back
        /// with this record and whether all four loaded. A failed pack leaves its field as it was; a pack file
        /// that holds no level list (JSON null, or no "levels") fails like an unreadable one.
        /// </summary>
        /// <summary>Why the last <see cref="Load"/> failed (its first failure), or null after one that succeeded.</summary>
        [System.Text.Json.Serialization.JsonIgnore] public string? Problem;

        public void Load(Action<V1, bool> onComplete)
        {
            bool success = true;
            Problem = null;
            void Fail(string problem)
            {
                success = false;
                Problem ??= problem;
            }
            int outstanding = 4;
            var cache = StaticController.Instance;
            void End()
            {
                if (outstanding > 0) return;
                onComplete(this, success);
            }
            void Request(string key, Action<RuntimeLevelPack> store)
            {
                if (cache == null)
                {
                    outstanding--;
                    Fail("there is no content cache");
                    End();
                    return;
                }
                cache.LoadJson<RuntimeLevelPack>(key,
                    onCompleted: () => outstanding--,
                    onSuccess: pack =>
                    {
                        if ((pack ?? new RuntimeLevelPack()).Problem() is { } problem)
                        {
                            GameEngine.CurrentOrNull?.Log.Warning($"Level catalogue: the pack file '{key}' is refused: {problem}; this configuration fails");
                            Fail($"the pack file '{key}' is refused: {problem}");
                        }
                        else store(pack!);
                        End();
                    },
                    onError: () =>
                    {
                        Fail($"the pack file '{key}' could not be read from the content cache");
                        End();
                    });
            }
            if (cache == null) GameEngine.CurrentOrNull?.Log.Warning("Level catalogue: no content cache; the packs cannot load");
            Request(normalKey, p => normalData = p);
            Request(midAutumnKey, p => midAutumnData = p);
            Request(brainChallengeKey, p => brainChallengeData = p);
            Request(halloweenKey, p => halloweenData = p);
        }
    }
}
