namespace Fieldwise.Server.Operators;

public static class OperatorServices
{
    /// <summary>The push fan-out and the purge of deleted accounts, both running in the background.</summary>
    public static IServiceCollection AddOperators(this IServiceCollection services)
    {
        services.AddSingleton<PushHub>();
        services.AddHostedService(s => s.GetRequiredService<PushHub>());
        services.AddSingleton<AccountPurge>();
        services.AddHostedService(s => s.GetRequiredService<AccountPurge>());
        return services;
    }
}
