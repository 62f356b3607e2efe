using System.Text.Json;

namespace Glowlane.Engine.Content;

public static partial class ContentLoader
{
    /// <summary>
    /// The scenes of the build list: the names in assets/Scenes/BuildList.json (each
    /// assets/Scenes/&lt;name&gt;.scene.json), plus scenes built by code appended or put in place of an entry.
    /// Every change is handed to <see cref="SceneManager.SetBuildList"/>.
    /// </summary>
    public static class BuildList
    {
        static readonly List<SceneDefinition> scenes = new();

        /// <summary>assets/Scenes, where the build list and the scene files live.</summary>
        public static string folder => Path.Combine(Application.dataPath, "Scenes");

        /// <summary>The file of the scene named <paramref name="name"/>.</summary>
        public static string ScenePath(string name) => Path.Combine(folder, name + ".scene.json");

        /// <summary>The current entries in build order.</summary>
        public static IReadOnlyList<SceneDefinition> entries => scenes;

        /// <summary>Reads BuildList.json again (no file: an empty list), dropping scenes added by code.</summary>
        public static void Reload()
        {
            var fromFile = new List<SceneDefinition>();
            string file = Path.Combine(folder, "BuildList.json");
            if (File.Exists(file))
            {
                var reader = new ContentReader(Display(file));
                using JsonDocument doc = ContentReader.Parse(File.ReadAllText(file), reader.file);
                JsonElement list = doc.RootElement;
                string at = "";
                if (list.ValueKind == JsonValueKind.Object)
                {
                    foreach (JsonProperty p in list.EnumerateObject())
                        if (p.Name != "scenes") throw reader.Fail(p.Name, "the build list has only 'scenes'");
                    if (!list.TryGetProperty("scenes", out list)) throw reader.Fail("scenes", "the build list needs a list of scene names");
                    at = "scenes";
                }
                string[] names = (string[]?)reader.ReadValue(list, typeof(string[]), at) ?? [];
                for (int i = 0; i < names.Length; i++)
                {
                    string name = names[i];
                    string item = $"{at}[{i}]";
                    if (string.IsNullOrWhiteSpace(name) || name.Contains("..", StringComparison.Ordinal) || name.IndexOfAny(['/', '\\']) >= 0)
                        throw reader.Fail(item, $"'{name}' is not a scene name");
                    if (IndexOf(fromFile, name) >= 0) throw reader.Fail(item, $"scene '{name}' is listed twice");
                    if (!File.Exists(ScenePath(name))) throw reader.Fail(item, $"no scene file {Display(ScenePath(name))}");
                    fromFile.Add(FromFile(name));
                }
            }
            scenes.Clear();
            scenes.AddRange(fromFile);
            Apply();
        }

        /// <summary>A build entry that builds assets/Scenes/&lt;name&gt;.scene.json each time it loads.</summary>
        public static SceneDefinition FromFile(string name) =>
            new(name, scene => PopulateScene(ScenePath(name), scene), keepGoing => PrefetchSceneAssets(ScenePath(name), keepGoing));

        /// <summary>Appends a scene at the end of the build list.</summary>
        public static void Add(SceneDefinition scene)
        {
            if (IndexOf(scene.name) >= 0) throw new ArgumentException($"scene '{scene.name}' is already in the build list; use Replace", nameof(scene));
            scenes.Add(scene);
            Apply();
        }

        /// <summary>Puts <paramref name="scene"/> in place of the entry of the same name, or appends it when there is none.</summary>
        public static void Replace(SceneDefinition scene)
        {
            int i = IndexOf(scene.name);
            if (i >= 0) scenes[i] = scene;
            else scenes.Add(scene);
            Apply();
        }

        /// <summary>Removes the entry named <paramref name="name"/>; false when there is none.</summary>
        public static bool Remove(string name)
        {
            int i = IndexOf(name);
            if (i < 0) return false;
            scenes.RemoveAt(i);
            Apply();
            return true;
        }

        /// <summary>Empties the list (tests).</summary>
        internal static void Clear()
        {
            scenes.Clear();
            Apply();
        }

        static int IndexOf(string name) => IndexOf(scenes, name);

        static int IndexOf(List<SceneDefinition> list, string name)
        {
            for (int i = 0; i < list.Count; i++)
                if (string.Equals(list[i].name, name, StringComparison.OrdinalIgnoreCase)) return i;
            return -1;
        }

        static void Apply() => SceneManager.SetBuildList(scenes);
    }
}
