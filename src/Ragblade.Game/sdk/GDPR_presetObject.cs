using Ragblade.Engine;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;

namespace SDKIntegration;

/// <summary>Points the publisher's SDK to its consent screen; read by the SDK, not by the game.</summary>
public class GDPR_presetObject : Asset
{
    [Serialized] private SceneObject? _consentScreen;

    public SceneObject? ConsentScreen => _consentScreen;
}
