namespace Orvco;

/// <summary>The answer to an ad request. Callers grant the reward on every answer but 失败.</summary>
public enum EADResult
{
    成功 = 0,
    跳过 = 1,
    失败 = 2,
}
