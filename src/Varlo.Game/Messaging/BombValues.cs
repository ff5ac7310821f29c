using System.Text.Json;

namespace Varlo.Game.Messaging;

/// <summary>The value of <see cref="Commands.BombInterruptSelected"/>.</summary>
public sealed record BombSelection(int bomberId, string bombCards)
{
    public static BombSelection Of(RpcInfo rpc) => JsonSerializer.Deserialize<BombSelection>(rpc.Value)!;

    public string ToJson() => JsonSerializer.Serialize(this);
}

/// <summary>
/// The value of <see cref="Commands.AcknowledgeBombInterrupt"/> and of <see cref="Commands.BombInterruptOK"/>.
/// </summary>
/// <param name="syncPoint">Where the reporting device stood when the request came.</param>
public sealed record BombReport(string syncPoint, int bomberId, string bombCards)
{
    public static BombReport Of(RpcInfo rpc) => JsonSerializer.Deserialize<BombReport>(rpc.Value)!;

    public string ToJson() => JsonSerializer.Serialize(this);
}
