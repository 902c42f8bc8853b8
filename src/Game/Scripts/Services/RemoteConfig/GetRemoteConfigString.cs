using Engine;
using Sdk;

namespace Statecraft.Actions;

/// <summary>Reads one string of the remote configuration into a variable; the default when the key is absent.</summary>
[MachineAction, ActionCategory("Vantor Services"), ActionTooltip("Reads a string of the remote configuration.")]
public sealed class GetRemoteConfigString : StateAction
{
    [RequiredField] public StringVar keyName = "";
    [RequiredField, VariableOnly] public StringVar storeResult = StringVar.None;
    public StringVar defaultValue = "";

    protected override void OnEnter()
    {
        var config = SdkServices.Backend.RemoteConfig.AppConfig;
        string value = config.GetString(keyName.Value, defaultValue.Value);
        storeResult.Value = value;
        Log.Info("Remote Config Result = " + value);
        Finish();
    }
}
