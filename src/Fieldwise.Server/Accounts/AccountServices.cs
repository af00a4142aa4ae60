using Microsoft.Extensions.DependencyInjection.Extensions;

namespace Fieldwise.Server.Accounts;

public static class AccountServices
{
    /// <summary>The account service, its mailer and its options (the "Accounts" section).</summary>
    public static IServiceCollection AddAccounts(this IServiceCollection services)
    {
        services.AddSingleton(s => s.GetRequiredService<IConfiguration>().GetSection(AccountOptions.Section).Get<AccountOptions>() ?? new AccountOptions());
        services.TryAddSingleton(TimeProvider.System);
        services.AddSingleton<PasswordWork>();
        services.AddSingleton<AccountStore>();
        services.AddSingleton<ResetMailer>();
        services.AddHostedService(s => s.GetRequiredService<ResetMailer>());
        // The framework's request lines carry the query, and a reset link's query is its token.
        services.AddLogging(l => l.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.Warning));
        return services;
    }
}
