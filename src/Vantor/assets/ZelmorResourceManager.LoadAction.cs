using Vexal;

namespace Vantor;

public sealed partial class ZelmorResourceManager
{
    /// <summary>One request waiting for a bundle load; at most one of its callbacks is set.</summary>
    public sealed class LoadAction
    {
        public Action<Texture2D?>? onTextureAction;
        public Action<Scenode?>? onScenodeAction;
        public Action<AudioClip?>? onAudioAction;
        public Action<AssetBundle?>? onBundleAction;
        public Action<TextAsset?>? onTextAssetAction;

        /// <summary>A request for an asset of type <typeparamref name="T"/>; an unhandled type is logged and waits with no callback.</summary>
        public static LoadAction For<T>(Action<T?>? callback) where T : EngineObject
        {
            var action = new LoadAction();
            object? boxed = callback;
            if (typeof(T) == typeof(Texture2D))
                action.onTextureAction = (Action<Texture2D?>?)boxed;
            else if (typeof(T) == typeof(Scenode))
                action.onScenodeAction = (Action<Scenode?>?)boxed;
            else if (typeof(T) == typeof(AudioClip))
                action.onAudioAction = (Action<AudioClip?>?)boxed;
            else if (typeof(T) == typeof(AssetBundle))
                action.onBundleAction = (Action<AssetBundle?>?)boxed;
            else if (typeof(T) == typeof(TextAsset))
                action.onTextAssetAction = (Action<TextAsset?>?)boxed;
            else
                Debug.Log("未处理的类型 " + typeof(T).Name);
            return action;
        }

        /// <summary>Calls each set callback with <paramref name="asset"/> as its type (null when it is of another type).</summary>
        public void Deliver(EngineObject? asset)
        {
            onTextureAction?.Invoke(asset as Texture2D);
            onScenodeAction?.Invoke(asset as Scenode);
            onAudioAction?.Invoke(asset as AudioClip);
            onBundleAction?.Invoke(asset as AssetBundle);
            onTextAssetAction?.Invoke(asset as TextAsset);
        }
    }
}
