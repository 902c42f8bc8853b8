using Engine;
using Sdk;

namespace Statecraft.Actions;

/// <summary>Reads one bool of the remote configuration into a variable; the default when the key is absent.</summary>
[MachineAction, ActionCategory("Vantor Services"), ActionTooltip("Reads a bool of the remote configuration.")]
public sealed class GetRemoteConfigBool : StateAction
{
    [RequiredField] public StringVar keyName = "";
    [RequiredField, VariableOnly] public BoolVar storeResult = BoolVar.None;
    public BoolVar defaultValue = false;

    protected override void OnEnter()
    {
        var config = SdkServices.Backend.RemoteConfig.AppConfig;
        bool value = config.GetBool(keyName.Value, defaultValue.Value);
        storeResult.Value = value;
        Log.Info("Remote Config Result = " + (value ? "True" : "False"));
        Finish();
    }
}
