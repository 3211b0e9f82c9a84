namespace Vantrel;

/// <summary>A unit of asynchronous work with an execution order.</summary>
public interface IJob
{
    int executionOrder { get; }

    Task ExecuteAsync(CancellationToken cancellationToken);
}

/// <summary>The base of jobs: an execution order fixed when made.</summary>
public abstract class Job : IJob
{
    private readonly int _executionOrder;

    protected Job(int aExecutionOrder) => _executionOrder = aExecutionOrder;

    public virtual int executionOrder => _executionOrder;

    public abstract Task ExecuteAsync(CancellationToken cancellationToken);
}
