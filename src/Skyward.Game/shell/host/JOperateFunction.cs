using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;

namespace Skyward.Game.Shell;

/// <summary>Shows the operation effects the host asks for: a copy of <see cref="LBR"/> for lucky-bag rain, of <see cref="RP"/> for random props.</summary>
public class JOperateFunction : Component
{
    public Node? LBR;
    public Node? RP;

    /// <summary>What the host's <c>callAcceptOperate</c> does.</summary>
    public static void AcceptOperate(string type)
    {
        Log.Info("接收到类型" + type + ",请求显示");
        var effects = FindFirst<JOperateFunction>(includeInactive: true);
        switch (type)
        {
            case JOperate.LBR:
                Log.Info("福袋雨事件处理");
                effects?.ShowCopy(effects.LBR);
                break;
            case JOperate.RP:
                Log.Info("随机道具事件处理");
                effects?.ShowCopy(effects.RP);
                break;
        }
    }

    private void ShowCopy(Node? effect)
    {
        if (effect == null) return;
        var copy = Node.Instantiate(effect, effect.Parent);
        copy.SetActive(true);
    }
}
