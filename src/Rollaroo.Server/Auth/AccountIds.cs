using System.Security.Cryptography;

namespace Rollaroo.Server.Auth;

/// <summary>Fresh account ids: random 15-digit decimal numbers that do not start with 0.</summary>
internal class AccountIds
{
    public const int Length = 15;

    /// <summary>A candidate id; the store says whether it is free.</summary>
    public virtual string Next() =>
        RandomNumberGenerator.GetString("123456789", 1) + RandomNumberGenerator.GetString("0123456789", Length - 1);
}
