// `plume build`: a content folder in, a runnable game folder out (StreamingAssets with bundles, manifest and
// relation file; Data with scenes, resources and settings). Same input, same bytes; all problems or no output.
using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace Plume.Engine;

/// <summary>
/// Gathers a content folder into SourceAsset records, checks them, and writes bundles and player
/// data through BuildOutput. Gathering settles paths, kinds and bundles; Check then fills in bytes,
/// references, sprite sheets and models on those same records, and the reference check, bundle
/// graph and writers read them from there, so the phases cannot be reordered. Problems collect in
/// one list so that a single run can report many, and writing starts when that list is empty. The
/// new output is assembled aside and replaces the old one at Commit.
/// </summary>
public static class ContentBuilder
{
    /// <summary>
    /// WriteData puts this file into Data, and BuildOutput.IsReplaceable looks for it to recognise
    /// a previous build. Under a different name, folders built before the change would no longer
    /// count as replaceable.
    /// </summary>
    public const string SettingsFile = "settings.json";

    /// <summary>
    /// Content problems come back in the result, while a failure during writing is thrown to the
    /// caller after the assembled folder is dropped.
    /// </summary>
    public static ContentBuildResult Build(ContentBuildOptions options)
    {
        var clock = Stopwatch.StartNew();
        var problems = new List<ContentProblem>();
        var warnings = new List<string>();
        var root = Path.GetFullPath(options.ContentFolder);
        if (!Directory.Exists(root))
            return Failed(new ContentProblem(options.ContentFolder, null, null, "content folder does not exist"));
        // Problems found in the settings join the list without ending the build here, so the
        // content files are still gathered and checked in the same run.
        var settings = ContentSettings.Read(Path.Combine(root, ContentSettings.FileName), problems);

        var assets = GatherAssets(root, settings, options, problems, warnings);
        var scenes = GatherScenes(root, settings, problems);
        var resources = GatherResources(root, problems);
        var streaming = Files(Path.Combine(root, "streaming"));

        var everything = assets.Values.Concat(scenes).Concat(resources).ToList();
        options.Progress?.Invoke($"checking {everything.Count} files");
        // Check runs in parallel and puts its findings on the asset it was given. The shared list
        // is filled afterwards on one thread, in the order of the gathered list, so the report
        // does not depend on thread timing.
        Parallel.ForEach(everything, Check);
        foreach (var a in everything) problems.AddRange(a.Problems);

        // Keyed by (referring bundle, referenced bundle). TryAdd keeps the first reference that
        // caused the dependency: ten references from bundle a to bundle b leave one edge, holding
        // the first of them.
        var edges = new Dictionary<(string, string), ContentReference>();
        // Has to wait until the parallel check is complete, because it looks into the target's
        // Sheet and Model, and a target may come later in the list than the asset referring to it.
        foreach (var a in everything) CheckReferences(a, assets, edges, problems);
        // Bundle is set on all gathered assets, unlike on scenes and resources. The ordinal path
        // order here becomes the order of the bundle header, the archive entries and the relation
        // file; a group has at least one asset, so list[0] below exists.
        var byBundle = assets.Values.GroupBy(a => a.Bundle!).ToDictionary(g => g.Key, g => g.OrderBy(a => a.Path, StringComparer.Ordinal).ToList(), StringComparer.Ordinal);
        // A bundle header has a single scene flag, taken from the first asset in the list, so a
        // mixed bundle could not be described by it.
        foreach (var (name, list) in byBundle)
            if (list.Any(a => a.Kind == AssetKind.Scene) && list.Any(a => a.Kind != AssetKind.Scene))
                problems.Add(new ContentProblem(list.First(a => a.Kind == AssetKind.Scene).DisplayFile, null, null,
                    $"bundle '{name}' mixes scenes with other assets; a scene bundle holds only scenes"));
        // Streaming files are copied into the same folder as the bundles. With a bundle named
        // login, streaming/login would collide with it, while streaming/extra/login contains a '/'
        // and passes this test.
        foreach (var rel in streaming)
            if (!rel.Contains('/') && (byBundle.ContainsKey(rel) || rel == BundleFormat.ManifestBundle || rel == BundleFormat.RelationFile))
                problems.Add(new ContentProblem("streaming/" + rel, null, null, "has the name of a file the build writes into StreamingAssets"));
        var graph = BundleGraph.Resolve(byBundle.Keys, edges, problems);
        // Asked before a BuildOutput is created, since its constructor already moves and deletes
        // folders next to the output.
        if (!BuildOutput.IsReplaceable(options.OutputFolder))
            problems.Add(new ContentProblem(options.OutputFolder, null, null, "output folder is neither empty nor a previous build; it is left alone"));
        // The last point at which content problems can stop the build: the steps below add none,
        // so the list in a successful result is empty.
        if (problems.Count > 0 || graph == null) return new ContentBuildResult(problems, warnings, 0, 0, 0, clock.Elapsed.TotalSeconds, 0, 0);

        var output = new BuildOutput(options.OutputFolder);
        try
        {
            int written = 0, unchanged = 0, i = 0;
            foreach (var (name, list) in byBundle.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                // The total has one step more than there are bundles, for the manifest: four
                // bundles count from [1/5] to [4/5], and the manifest is [5/5].
                options.Progress?.Invoke($"[{++i}/{byBundle.Count + 1}] bundle {name} ({list.Count} assets)");
                // The first asset speaks for the whole bundle, because mixed bundles were refused
                // above.
                var header = new BundleHeader(name, list[0].Kind == AssetKind.Scene,
                    list.Select(a => new BundleAsset(a.Path, a.Kind, a.Sheet, a.SheetJson, a.SceneName)).ToList());
                var bytes = BundleWriter.Write(header, list.ToDictionary(a => a.Path, a => a.Bytes), true);
                // Put returns false when the previous build's file has equal bytes. The two
                // counters cover catalogue bundles; results for the manifest, relation file and
                // streaming files are not counted.
                if (output.Put(Path.Combine("StreamingAssets", name), bytes)) written++; else unchanged++;
            }
            options.Progress?.Invoke($"[{++i}/{byBundle.Count + 1}] manifest {BundleFormat.ManifestBundle}");
            var manifestBytes = new BundleManifest(graph).ToJson();
            var manifestHeader = new BundleHeader(BundleFormat.ManifestBundle, false,
                new[] { new BundleAsset(BundleFormat.ManifestAsset, AssetKind.Manifest, null) });
            // Written without the prefix, unlike the catalogue bundles above, so this file is a
            // plain archive from its first byte.
            output.Put(Path.Combine("StreamingAssets", BundleFormat.ManifestBundle),
                BundleWriter.Write(manifestHeader, new Dictionary<string, byte[]> { [BundleFormat.ManifestAsset] = manifestBytes }, false));
            output.Put(Path.Combine("StreamingAssets", BundleFormat.RelationFile), RelationFile(byBundle));
            foreach (var rel in streaming) output.Put(Path.Combine("StreamingAssets", rel), File.ReadAllBytes(Path.Combine(root, "streaming", rel)));
            // Taken before the player data is written, so the reported size covers StreamingAssets
            // and leaves out Data. Unchanged files count too, as Put adds the length before it
            // compares.
            long bundleBytes = output.Bytes;

            WriteData(output, settings, scenes, resources, PlayerCopies(scenes.Concat(resources), assets));
            // Comes after the last Put, since Put compares against the old output, which has to
            // stay in place until then.
            output.Commit();
            return new ContentBuildResult(problems, warnings, byBundle.Count, assets.Count, bundleBytes, clock.Elapsed.TotalSeconds, written, unchanged);
        }
        catch
        {
            // Removes the partly assembled folder and then lets the exception through, so a full
            // disk, for example, reaches the caller as an exception and not as a content problem.
            output.Abandon();
            throw;
        }
    }

    static ContentBuildResult Failed(ContentProblem p) => new(new[] { p }, Array.Empty<string>(), 0, 0, 0, 0, 0, 0);

    /// <summary>"a.png,b.png|bundle" per bundle in name order, paths sorted, lines joined by a line feed with none after the last.</summary>
    static byte[] RelationFile(Dictionary<string, List<SourceAsset>> byBundle)
    {
        var lines = byBundle.OrderBy(kv => kv.Key, StringComparer.Ordinal)
            .Select(kv => string.Join(",", kv.Value.Select(a => a.Path)) + "|" + kv.Key);
        return new UTF8Encoding(false).GetBytes(string.Join("\n", lines));
    }

    // ---- gathering ------------------------------------------------------------------------

    static SortedDictionary<string, SourceAsset> GatherAssets(string root, ContentSettings settings, ContentBuildOptions options,
        List<ContentProblem> problems, List<string> warnings)
    {
        var assets = new SortedDictionary<string, SourceAsset>(StringComparer.Ordinal);
        // The first file to claim a path keeps it, and a later one is reported with both source
        // names. Script keys are lower-cased, so lua/Game/A.lua and lua/Game/a.lua both claim
        // assets/encodelua/lua/game/a.lua.bytes.
        void Add(SourceAsset a)
        {
            if (assets.TryGetValue(a.Path, out var other))
                problems.Add(new ContentProblem(a.DisplayFile, null, null, $"duplicate asset path '{a.Path}' (also from {other.DisplayFile})"));
            else assets[a.Path] = a;
        }
        var assetRoot = Path.Combine(root, "assets");
        var files = Files(assetRoot);
        var fileSet = new HashSet<string>(files, StringComparer.Ordinal);
        var satellites = ModelSatellites(assetRoot, files);
        foreach (var rel in files)
        {
            string display = "assets/" + rel;
            if (satellites.Contains(rel)) continue;
            if (rel.EndsWith(AssetPaths.SpriteSidecar, StringComparison.OrdinalIgnoreCase))
            {
                // A sidecar is named after its image plus a suffix, so cutting the suffix off
                // gives the image that must exist. The sidecar does not become an asset itself;
                // the image's record carries its path.
                if (!fileSet.Contains(rel[..^AssetPaths.SpriteSidecar.Length]))
                    problems.Add(new ContentProblem(display, null, null, "sprite sheet without its image"));
                continue;
            }
            // The path is normalized with its assets/ folder in front, so bundle mapping,
            // references and archive entries share one form of it.
            var path = AssetPaths.Normalize(display);
            var bundle = settings.BundleFor(path);
            if (bundle == null)
            {
                problems.Add(new ContentProblem(display, null, null, "not in a bundle (put it in a folder below assets/ or map its folder in content.json \"bundles\")"));
                continue;
            }
            var kind = AssetPaths.KindOf(path);
            Add(new SourceAsset
            {
                Path = path,
                SourceFile = Path.Combine(assetRoot, rel),
                DisplayFile = display,
                Kind = kind,
                Bundle = bundle,
                SidecarFile = fileSet.Contains(rel + AssetPaths.SpriteSidecar) ? Path.Combine(assetRoot, rel + AssetPaths.SpriteSidecar) : null,
                SceneName = kind == AssetKind.Scene ? AssetPaths.ObjectName(rel) : null,
            });
        }
        void AddScripts(string folder, string displayRoot)
        {
            foreach (var rel in Files(folder))
            {
                // Other files in a script folder are passed over without a problem or a warning.
                if (!rel.EndsWith(".lua", StringComparison.Ordinal)) continue;
                // Cuts the four characters of ".lua": "Update/LuaGame.lua" becomes
                // "Update/LuaGame", stored as assets/encodelua/lua/update/luagame.lua.bytes.
                // KeyFor chooses the folder from the module name, not from the source folder, so a
                // game script named common/util lands under the runtime's folder.
                var module = rel[..^4];
                Add(new SourceAsset
                {
                    Path = ScriptAssetNames.KeyFor(module),
                    SourceFile = Path.Combine(folder, rel),
                    DisplayFile = $"{displayRoot}/{rel}",
                    Kind = AssetKind.Text,
                    Bundle = settings.ScriptBundle,
                });
            }
        }
        // Game scripts go first, so a runtime script with the same key is the one reported as a
        // duplicate. It neither replaces the game's script nor gives way to it silently.
        AddScripts(Path.Combine(root, "lua"), "lua");
        var runtime = options.RuntimeScriptsFolder;
        // Having no folder is a warning and the build continues, but a folder that was given and
        // does not exist is a problem and stops it.
        if (runtime == null) warnings.Add("no runtime bootstrap scripts folder was found; the build holds only the game's scripts");
        else if (!Directory.Exists(runtime)) problems.Add(new ContentProblem(runtime, null, null, "runtime bootstrap scripts folder does not exist"));
        else AddScripts(Path.GetFullPath(runtime), runtime.TrimEnd('/'));
        return assets;
    }

    /// <summary>
    /// Scene records have no bundle, so their references add no edge to the bundle graph;
    /// PlayerCopies carries the referenced assets into Data instead.
    /// </summary>
    static List<SourceAsset> GatherScenes(string root, ContentSettings settings, List<ContentProblem> problems)
    {
        var folder = Path.Combine(root, "scenes");
        // Scenes are taken from the top of the folder; files in subfolders are passed over.
        var found = Files(folder).Where(f => f.EndsWith(AssetPaths.SceneExtension, StringComparison.Ordinal) && !f.Contains('/'))
            .ToDictionary(f => f[..^AssetPaths.SceneExtension.Length], StringComparer.Ordinal);
        // A list in the settings decides both which scenes are built and their order, and scene
        // files it omits are left out without a message. Without a list, all found scenes are used
        // in ordinal name order.
        var names = settings.Scenes ?? found.Keys.OrderBy(n => n, StringComparer.Ordinal).ToList();
        var list = new List<SourceAsset>();
        for (int i = 0; i < names.Count; i++)
        {
            if (!found.TryGetValue(names[i], out var file))
            {
                problems.Add(new ContentProblem(ContentSettings.FileName, null, $"scenes[{i}]", $"no scene file scenes/{names[i]}{AssetPaths.SceneExtension}"));
                continue;
            }
            list.Add(new SourceAsset
            {
                Path = "scenes/" + file,
                SourceFile = Path.Combine(folder, file),
                DisplayFile = "scenes/" + file,
                Kind = AssetKind.Scene,
                SceneName = names[i],
            });
        }
        return list;
    }

    /// <summary>
    /// Resources are identified by load path, which has no extension, so ui/icon.png and
    /// ui/icon.jpg claim the same one and the second is reported.
    /// </summary>
    static List<SourceAsset> GatherResources(string root, List<ContentProblem> problems)
    {
        var folder = Path.Combine(root, "resources");
        var list = new List<SourceAsset>();
        var byLoadPath = new Dictionary<string, string>(StringComparer.Ordinal);
        var files = Files(folder);
        var satellites = ModelSatellites(folder, files);
        foreach (var rel in files)
        {
            if (rel.EndsWith(AssetPaths.SpriteSidecar, StringComparison.OrdinalIgnoreCase) || satellites.Contains(rel)) continue;
            var loadPath = AssetPaths.WithoutExtension(AssetPaths.Normalize(rel));
            if (byLoadPath.TryGetValue(loadPath, out var other))
            {
                problems.Add(new ContentProblem("resources/" + rel, null, null, $"duplicate resource path '{loadPath}' (also resources/{other})"));
                continue;
            }
            // Remembers the file as well as the path: the duplicate message names it, and the
            // built-in resources further down give way to load paths recorded here.
            byLoadPath[loadPath] = rel;
            var sidecar = Path.Combine(folder, rel + AssetPaths.SpriteSidecar);
            // Path keeps the file's own spelling, since it becomes the file name under Data; the
            // normalized form serves for finding duplicates.
            list.Add(new SourceAsset
            {
                Path = "resources/" + rel,
                SourceFile = Path.Combine(folder, rel),
                DisplayFile = "resources/" + rel,
                Kind = AssetPaths.KindOf(rel),
                SidecarFile = File.Exists(sidecar) ? sidecar : null,
            });
        }
        // The engine's own resources, unless the content has a file at the same load path.
        foreach (var rel in BuiltInResources.Paths)
            if (!byLoadPath.ContainsKey(AssetPaths.WithoutExtension(AssetPaths.Normalize(rel))))
                list.Add(new SourceAsset
                {
                    Path = "resources/" + rel,
                    SourceFile = "",
                    BuiltIn = BuiltInResources.Read(rel),
                    DisplayFile = "(built-in) resources/" + rel,
                    Kind = AssetPaths.KindOf(rel),
                });
        return list;
    }

    /// <summary>Buffers and images that the folder's .gltf files name: they go inside the built model, not beside it.</summary>
    static HashSet<string> ModelSatellites(string folder, List<string> files)
    {
        var found = new HashSet<string>(StringComparer.Ordinal);
        foreach (var rel in files)
        {
            if (!rel.EndsWith(".gltf", StringComparison.OrdinalIgnoreCase)) continue;
            // Names are joined to the model's folder so they match the entries of Files:
            // hero/hero.gltf naming hero.bin gives hero/hero.bin, while a model at the top gives
            // just hero.bin. A name that climbs with ".." matches no entry, so that file stays an
            // ordinary asset.
            var dir = Path.GetDirectoryName(rel)!.Replace('\\', '/');
            foreach (var uri in GltfReader.SatelliteNames(File.ReadAllBytes(Path.Combine(folder, rel))))
                found.Add(dir.Length == 0 ? uri : dir + "/" + uri);
        }
        return found;
    }

    /// <summary>Relative paths with '/' of every file below the folder, in ordinal order (none when it is absent).</summary>
    static List<string> Files(string folder)
    {
        // Makes the content subfolders optional: a missing one yields no files and no problem.
        if (!Directory.Exists(folder)) return new List<string>();
        // Links to folders are not walked: one pointing back up made the walk endless (a link to a file is read as the file).
        var walk = new System.IO.Enumeration.FileSystemEnumerable<string>(folder,
            (ref System.IO.Enumeration.FileSystemEntry e) => e.ToFullPath(), new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 })
        {
            ShouldIncludePredicate = (ref System.IO.Enumeration.FileSystemEntry e) => !e.IsDirectory,
            ShouldRecursePredicate = (ref System.IO.Enumeration.FileSystemEntry e) => (e.Attributes & FileAttributes.ReparsePoint) == 0,
        };
        var list = walk.Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/')).ToList();
        // The file system promises no order, so sorting here keeps the problem order and the
        // choice of the first duplicate the same from run to run.
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    // ---- checking -------------------------------------------------------------------------

    static void Check(SourceAsset a)
    {
        // Built-in resources carry their bytes and have an empty SourceFile, so BuiltIn must be
        // tried first.
        try { a.Bytes = a.BuiltIn ?? File.ReadAllBytes(a.SourceFile); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            a.Problems.Add(new ContentProblem(a.DisplayFile, null, null, $"cannot read: {ex.Message}"));
            return;
        }
        try
        {
            // Kinds without a case, such as Text, are stored as read. The readers report bad
            // content by throwing, and the catches below turn that into problems of this asset.
            switch (a.Kind)
            {
                case AssetKind.Texture:
                    CheckTexture(a);
                    break;
                case AssetKind.Audio:
                    // The decoded clip is dropped; reading it shows at build time whether the
                    // bytes can be loaded.
                    AudioClip.Read(a.Bytes, AssetPaths.AudioFormatOf(a.Path));
                    break;
                case AssetKind.Font:
                    Font.FromBytes(a.Bytes, a.DisplayFile);
                    break;
                case AssetKind.Material:
                    var refs = new List<AssetReference>();
                    Material.Read(a.Bytes, a.DisplayFile, null, refs);
                    // Recorded as references wanting a Texture, so a material's textures pass
                    // through the same checks and bundle edges as references in scenes and
                    // templates.
                    foreach (var r in refs) a.References.Add(new ContentReference(r, typeof(Texture), a.DisplayFile, "", "textures"));
                    break;
                case AssetKind.Model:
                    // Stored as one .glb whatever it came as, so loading never looks for files beside it.
                    a.Bytes = GltfReader.ToBinary(a.Bytes, Satellite(a));
                    // Read from the converted bytes, so what is checked is what gets stored.
                    // CheckReferences later asks this model for the parts that references name.
                    a.Model = GltfReader.Read(a.Bytes);
                    break;
                case AssetKind.NodeTemplate or AssetKind.Scene:
                    var doc = NodeDocument.TryRead(a.Bytes, a.DisplayFile, a.Problems);
                    if (doc == null) break;
                    // Scenes share this case but may have any number of roots; the limit applies
                    // to templates.
                    if (a.Kind == AssetKind.NodeTemplate && doc.RootCount != 1)
                        a.Problems.Add(new ContentProblem(a.DisplayFile, null, "nodes", $"a node template has exactly one root node, not {doc.RootCount}"));
                    a.References.AddRange(doc.AssetReferences);
                    break;
            }
        }
        catch (Exception ex) when (ex is InvalidDataException or FormatException) { a.Problems.Add(new ContentProblem(a.DisplayFile, null, null, ex.Message)); }
        catch (ContentException ex) { a.Problems.AddRange(ex.Problems); }
    }

    /// <summary>Reads a file a .gltf names, from its own folder or below; null for anything else.</summary>
    static Func<string, byte[]?> Satellite(SourceAsset a) => name =>
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(a.SourceFile))!;
        // Resolves ".." before the test below. The separator added there matters too: from folder
        // /c/hero, the name ../hero2/x.bin gives /c/hero2/x.bin, which starts with /c/hero but not
        // with /c/hero/.
        var full = Path.GetFullPath(Path.Combine(folder, name));
        // A model names files beside it; a path leading out of its folder is not followed.
        if (!full.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(full)) return null;
        return File.ReadAllBytes(full);
    };

    static void CheckTexture(SourceAsset a)
    {
        int w, h;
        // Decoded for validity and size; the pixels are dropped and the file's own bytes are
        // stored. The size is needed to check the sprite sheet against the image.
        try { ImageCodec.Decode(a.Bytes, out w, out h); }
        catch (InvalidDataException ex)
        {
            a.Problems.Add(new ContentProblem(a.DisplayFile, null, null, $"unreadable image: {ex.Message}"));
            return;
        }
        // Sheet stays null without a sidecar, and CheckReferences then treats the image as one
        // whole sprite.
        if (a.SidecarFile == null) return;
        var display = a.DisplayFile + AssetPaths.SpriteSidecar;
        using var doc = ContentJson.TryParse(File.ReadAllBytes(a.SidecarFile), display, a.Problems);
        if (doc == null) return;
        a.Sheet = SpriteSheet.Read(doc.RootElement, AssetPaths.ObjectName(a.Path), display);
        a.Sheet.Check(w, h, display, a.Problems);
        // Cloned because the document is disposed when this method returns, while the bundle
        // header uses the element later.
        a.SheetJson = doc.RootElement.Clone();
    }

    static void CheckReferences(SourceAsset a, SortedDictionary<string, SourceAsset> assets,
        Dictionary<(string, string), ContentReference> edges, List<ContentProblem> problems)
    {
        // A reference is tested from general to specific and yields at most one problem. Targets
        // are looked up among the bundle assets, so a scene or resource file cannot be referenced
        // this way.
        foreach (var r in a.References)
        {
            var path = r.Reference.Path;
            if (!assets.TryGetValue(path, out var target))
            {
                problems.Add(new ContentProblem(r.File, r.NodePath, r.Field, $"missing referenced asset '{path}'"));
                continue;
            }
            if (!AssetPaths.Provides(target.Kind, r.Wanted))
            {
                problems.Add(new ContentProblem(r.File, r.NodePath, r.Field, $"'{path}' is a {target.Kind} asset, not a {r.Wanted.Name}"));
                continue;
            }
            if (target.Kind == AssetKind.Model)
            {
                // Has compares with false, so a model that failed its own check, and has a null
                // Model, does not produce a second problem here. A reference without a part name
                // accepts the model as a whole.
                if (r.Reference.Sprite is string part && target.Model?.Has(r.Wanted, part, AssetPaths.ObjectName(path)) == false)
                    problems.Add(new ContentProblem(r.File, r.NodePath, r.Field, $"model '{path}' has no {r.Wanted.Name} '{part}'"));
                else if (a.Bundle != null && target.Bundle != a.Bundle) edges.TryAdd((a.Bundle, target.Bundle!), r);
                continue;
            }
            // Naming a sprite is allowed when the field can hold one, that is, when its type is
            // Sprite or a base type of it.
            if (r.Reference.Sprite != null && !r.Wanted.IsAssignableFrom(typeof(Sprite)))
            {
                problems.Add(new ContentProblem(r.File, r.NodePath, r.Field, $"names sprite '{r.Reference.Sprite}' but the field holds a {r.Wanted.Name}"));
                continue;
            }
            if (r.Reference.Sprite is string sprite && target.Kind == AssetKind.Texture
                && !(target.Sheet ?? SpriteSheet.Whole(AssetPaths.ObjectName(path))).Contains(sprite))
            {
                problems.Add(new ContentProblem(r.File, r.NodePath, r.Field, $"atlas '{path}' has no sprite '{sprite}'"));
                continue;
            }
            // Adds a dependency when a bundled asset refers into another bundle. References within
            // one bundle need none, and scenes and resources of the player have no bundle to
            // depend from.
            if (a.Bundle != null && target.Bundle != a.Bundle) edges.TryAdd((a.Bundle, target.Bundle!), r);
        }
    }

    /// <summary>Bundle assets the player scenes and resources refer to, with what those refer to in turn.</summary>
    static List<SourceAsset> PlayerCopies(IEnumerable<SourceAsset> playerFiles, SortedDictionary<string, SourceAsset> assets)
    {
        var copies = new SortedDictionary<string, SourceAsset>(StringComparer.Ordinal);
        var queue = new Queue<SourceAsset>(playerFiles);
        // A breadth-first walk in which copies also marks what has been seen. If a scene refers to
        // A, A to B and B back to A, the second TryAdd of A fails and nothing more is queued, so
        // cycles end.
        while (queue.Count > 0)
            foreach (var r in queue.Dequeue().References)
                if (assets.TryGetValue(r.Reference.Path, out var t) && copies.TryAdd(t.Path, t)) queue.Enqueue(t);
        return copies.Values.ToList();
    }

    // ---- player data ----------------------------------------------------------------------

    static void WriteData(BuildOutput output, ContentSettings settings, List<SourceAsset> scenes, List<SourceAsset> resources, List<SourceAsset> copies)
    {
        // Scene names keep the order set by GatherScenes, which is the settings' order when one
        // was given.
        output.Put(Path.Combine("Data", JsonSceneSource.ListFile), Json(w =>
        {
            w.WriteStartArray("scenes");
            foreach (var s in scenes) w.WriteStringValue(s.SceneName);
            w.WriteEndArray();
        }));
        foreach (var s in scenes) output.Put(Path.Combine("Data", JsonSceneSource.SceneFolder, s.SceneName + AssetPaths.SceneExtension), s.Bytes);
        foreach (var r in resources)
        {
            // The source folder is lower case and the built one is capitalised:
            // resources/ui/icon.png is written to Data/Resources/ui/icon.png.
            output.Put(Path.Combine("Data", r.Path.Replace("resources/", "Resources/")), r.Bytes);
            // A loose file has no bundle header to hold its sprite sheet, so the sidecar is copied
            // beside the image.
            if (r.SidecarFile != null) output.Put(Path.Combine("Data", r.Path.Replace("resources/", "Resources/") + AssetPaths.SpriteSidecar), File.ReadAllBytes(r.SidecarFile));
        }
        // Copies keep their asset path, so assets/login/a.png is written to
        // Data/assets/login/a.png in addition to its place in the bundle.
        foreach (var c in copies)
        {
            output.Put(Path.Combine("Data", c.Path), c.Bytes);
            if (c.SidecarFile != null) output.Put(Path.Combine("Data", c.Path + AssetPaths.SpriteSidecar), File.ReadAllBytes(c.SidecarFile));
        }
        output.Put(Path.Combine("Data", SettingsFile), Json(w =>
        {
            w.WriteString("productName", settings.ProductName);
            w.WriteString("packageVersion", settings.PackageVersion);
            w.WritePropertyName("settings");
            // Without settings in the content, an empty object is written, so the property exists
            // either way.
            if (settings.Settings is JsonElement s) s.WriteTo(w);
            else { w.WriteStartObject(); w.WriteEndObject(); }
        }));
    }

    static byte[] Json(Action<Utf8JsonWriter> body)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
        }
        // Read after the inner using has disposed the writer, which flushes its buffered text;
        // earlier, the stream could lack the end of the document.
        return ms.ToArray();
    }
}
