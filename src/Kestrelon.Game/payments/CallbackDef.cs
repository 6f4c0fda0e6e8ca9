/*
 * Names the callback shapes for handing over a continuation: nothing, a number, a scene object, a
 * string, a commodity or a response goes in, and two of the shapes return a Response to whoever
 * invokes them.
 */
using NetWork;

namespace Kestrelon.Game;

/// <summary>The callback signatures shared by the request classes and the deposit configuration.</summary>
public static class CallbackDef
{
    public delegate void OnCallBackParams0();

    public delegate void OnCallBackParams1(int status);

    public delegate void OnCallBackParams1_F(float status);

    public delegate void OnCallBackParams2(GameObject obj);

    public delegate void OnCallBack1String(string p1);

    public delegate void OnCallBackParams1_Commodity(ChargeMallResponse.Commodity commodity);

    public delegate Response OnCallBackResp(string p1);

    public delegate Response OnCallBackResp2(string p1, string p2);

    public delegate void OnCallBackParamResp(Response _resp_);
}
