namespace Winery.Engine.Data;

/// <summary>Data objects that keep derived state next to their stored form.</summary>
public interface ISceneDataCallbacks
{
    /// <summary>Before the stored form is written.</summary>
    void OnBeforeSerialize();

    /// <summary>After the stored form was read (scene load, clone): rebuild what is derived from it.</summary>
    void OnAfterDeserialize();
}
