/*
 * Builds a panel as a task spread over several frames. For each piece of the description it takes
 * the bundle kept by the resource manager or opens it from disk, instantiates the template and
 * hangs it under the first piece, the root. Only after the last piece is the root bound to its Lua
 * table and handed to the callback. On the way it sets downloadWWW, from which Update computes the
 * shown progress, and records each bundle path so that UnLoadAllGameRes can drop it.
 */
using System.Collections;
using System.Numerics;
using Mp3Tools;
using Vexal;
using Vexal.Lua;

namespace Vantor;

public sealed partial class ZelmorPanelManager
{
    /// <summary>
    /// Builds the pieces one after another, each from its own bundle, then binds the root. A piece that
    /// cannot be had ends the task with an error: pieces built so far stay, the root is not bound and
    /// <paramref name="func"/> is not called.
    /// </summary>
    private IEnumerator BuildPanel(int gameID, bool showProgress, LuaFunction? func, LuaTable? lt, LuaTable lPanel)
    {
        try
        {
            // Update does nothing while this is null, so the progress stays at its reset value
            // until a bundle is opened; if every bundle is already kept, it goes straight to 1 at
            // the end.
            downloadWWW = null;
            if (showProgress)
            {
                ResetProgressValue(0f);
                Engine.Current?.Scenes.FindComponent<ZelmorLoadingManager>()?.ResetProgressValue();
            }
            int count = PieceCount(lPanel);
            var resources = ZelmorResManager
                ?? throw new InvalidOperationException("CreateGamePanel needs the resource manager; register \"ZelmorResourceManager\" with the facade first.");
            Scenode? root = null;
            string name = "";
            // Lua arrays count from 1: an "l" of 3 reads data[1] to data[3], and zero or less
            // skips the loop, leaving the root null.
            for (int i = 1; i <= count; i++)
            {
                (name, string depend) = Piece(lPanel, i);
                // Game 7 and piece "Main" give "Game_7/Frabels/Main"; BuildPath adds the data
                // folder and extension to form the key of both caches.
                string relativePath = "Game_" + gameID + "/Frabels/" + name;
                string resPath = resources.BuildPath(relativePath);

                var bundle = resources.GetAssetBundle(resPath);
                if (bundle == null)
                {
                    // Reading and descrambling finish within this frame; only the opening is
                    // waited for.
                    var request = AssetBundle.LoadFromMemoryAsync(Mp3.ABWav(ReadBundleFile(resPath, name)));
                    downloadWWW = request;
                    yield return request;
                    bundle = request.AssetBundle
                        ?? throw new InvalidDataException($"The bundle of panel piece \"{name}\" ({resPath}) does not open (see the error before this line); package it again.");
                }
                resources.AddBundleCache(resPath, bundle);
                var template = bundle.LoadAsset(name, typeof(Scenode)) as Scenode
                    ?? throw new InvalidDataException($"The bundle {resPath} holds no template named \"{name}\"; the panel piece's template must be named like its bundle.");
                yield return WaitForEndOfFrame.Instance;

                resources.AddResCache(resPath, template);
                // Takes the relative path because UnLoadAllGameRes applies BuildPath itself.
                RecordGameBundle(relativePath);
                var piece = Scenode.Instantiate(template);
                piece.Name = name;
                yield return WaitForEndOfFrame.Instance;

                if (root is null)
                {
                    root = piece;
                    // ClosePanel finds the panel by this suffix: ClosePanel("Main") destroys
                    // "MainPanel".
                    root.Name = name + "Panel";
                }
                else
                {
                    // The waits above let other code run, such as ClosePanel, so the root may be
                    // gone by now.
                    if (!root.IsAlive)
                        throw new InvalidOperationException($"The panel root \"{root.Name}\" was destroyed while piece \"{name}\" was being built.");
                    piece.Transform.SetParent(ParentOf(root, depend), worldPositionStays: false);
                }
                // Overrides the template's own scale and position, after parenting so that both
                // are relative to the new parent; rotation is left alone.
                piece.Transform.LocalScale = Vector3.One;
                piece.Transform.LocalPosition = Vector3.Zero;
            }
            if (root is null)
            {
                Debug.LogWarning("CreateGamePanel: the panel description has no pieces (\"l\" is " + count + "); nothing was built.");
                yield break;
            }
            if (!root.IsAlive)
                throw new InvalidOperationException($"The panel root \"{root.Name}\" was destroyed before it could be bound.");
            root.AddComponent<LuaBehaviour>().OnInit(lt);
            func?.Call(root);
            Debug.Log("StartCreateGamePanel------>>>>" + name);
            // Also sets the extra amount to 1, so later Update calls keep the bar full.
            if (showProgress)
                ResetProgressValue(1f);
        }
        finally
        {
            // Runs on failure and early exit too: the task owns both Lua references, so callers
            // must not use them after handing them over.
            lPanel.Dispose();
            func?.Dispose();
        }
    }

    /// <summary>The scrambled bundle file's bytes, read whole.</summary>
    /// <exception cref="FileNotFoundException">The game package lacks the piece's bundle.</exception>
    private static byte[] ReadBundleFile(string resPath, string name)
    {
        if (!File.Exists(resPath))
            throw new FileNotFoundException($"The bundle of panel piece \"{name}\" is missing: {resPath}. Is the game package installed and up to date?", resPath);
        return File.ReadAllBytes(resPath);
    }

    /// <summary>The root, or with a non-empty <paramref name="depend"/> the object at that path below it; null (the scene root) when the path matches nothing.</summary>
    private static Transform? ParentOf(Scenode root, string depend)
    {
        if (depend.Length == 0)
            return root.Transform;
        var found = root.Transform.Find(depend);
        if (found is null)
            Debug.LogWarning($"CreateGamePanel: \"{root.Name}\" has no object at \"{depend}\"; the piece is placed at the scene root.");
        return found;
    }

    private static void RecordGameBundle(string relativePath)
    {
        if (ZelmorGameResManager.Instance is { } games)
            games.AddGameResURL(relativePath);
        else
            Debug.LogWarning("CreateGamePanel: there is no ZelmorGameResManager in the scene, so " + relativePath + " stays loaded after UnLoadAllGameRes.");
    }
}
