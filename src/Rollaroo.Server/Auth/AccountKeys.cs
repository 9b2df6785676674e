namespace Rollaroo.Server.Auth;

/// <summary>
/// At start, gives every account whose key predates skeleton keys the key its name has now, so a new name that
/// looks like an old one is refused. An account whose new key another account already has (two look-alike accounts
/// from before) keeps its old key; a login still finds it by its own spelling.
/// </summary>
internal sealed class AccountKeys(IAccountStore accounts, ILogger<AccountKeys> logger) : IHostedService
{
    public async Task StartAsync(CancellationToken cancellationToken)
    {
        var rekeyed = 0;
        var kept = 0;
        foreach (var account in await accounts.GetAccountKeysAsync(cancellationToken))
        {
            var key = AccountName.KeyOf(account.Name);
            if (key == account.NameKey)
            {
                continue;
            }

            if (await accounts.RekeyAccountAsync(account.Id, account.NameKey, key, cancellationToken))
            {
                rekeyed++;
            }
            else
            {
                kept++;
            }
        }

        if (rekeyed + kept > 0)
        {
            AuthLog.AccountsRekeyed(logger, rekeyed, kept);
        }
    }

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
