using Engine;

/// <summary>Builds the start scene (build index 0).</summary>
public static class StartScene
{
    public const string Name = "StartScene";

    public static void Build(Scene scene)
    {
        new SceneObject("Main Camera").AddComponent<Engine.Rendering.Camera>().SceneObject.Tag = "MainCamera";
    }
}
