namespace Ringfire.Desktop.TestScenes;

// Placeholder until the window test scene lands; it calls BuildUi when it builds the scene.
static partial class EngineTestScene
{
    /// <summary>
    /// The signature must match the implementing part. A partial method like this needs no body;
    /// without one the call in Build simply vanishes and the scene has no UI.
    /// </summary>
    static partial void BuildUi();
}
