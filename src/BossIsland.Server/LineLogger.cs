namespace BossIsland.Server;

/// <summary>
/// The server's log: one line per warning or error on the server's output. Messages are the
/// server's own texts; no header, body or token is ever passed to them.
/// </summary>
public sealed class LineLoggerProvider : ILoggerProvider
{
    private readonly TextWriter output;

    public LineLoggerProvider(TextWriter output) => this.output = output;

    public ILogger CreateLogger(string categoryName) => new LineLogger(output, categoryName);

    public void Dispose()
    {
    }

    private sealed class LineLogger : ILogger
    {
        private readonly TextWriter output;
        private readonly string category;

        public LineLogger(TextWriter output, string category)
        {
            this.output = output;
            this.category = category;
        }

        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel))
            {
                return;
            }

            var level = logLevel >= LogLevel.Error ? "error" : "warning";
            var line = $"{level}: {category}: {formatter(state, exception).ReplaceLineEndings(" ")}";
            lock (output)
            {
                output.WriteLine(line);
                output.Flush();
            }
        }
    }
}
