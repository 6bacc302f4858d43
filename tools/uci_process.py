"""A UCI engine process spoken to line by line, and a pool of them, for the scripts under tools/."""
import queue
import subprocess
import threading


class UciProcess:
    """One engine process spoken to over UCI, used by one thread at a time."""

    def __init__(self, argv, options=()):
        self.process = subprocess.Popen(argv, stdin=subprocess.PIPE, stdout=subprocess.PIPE, text=True, bufsize=1)
        self.send('uci')
        self.read_until('uciok')
        for name, value in options:
            self.send(f'setoption name {name} value {value}')

    def send(self, line):
        self.process.stdin.write(line + '\n')
        self.process.stdin.flush()

    def read_until(self, start):
        """The lines the engine writes up to and including the first that begins with `start`."""
        lines = []
        while True:
            line = self.process.stdout.readline()
            if not line:
                raise RuntimeError('the engine closed its output')
            lines.append(line.strip())
            if lines[-1].startswith(start):
                return lines

    def new_game(self):
        self.send('ucinewgame')
        self.send('isready')
        self.read_until('readyok')

    def close(self):
        self.send('quit')
        self.process.wait()


def on_pool(items, workers, start, job):
    """Runs job(engine, item) over the items on `workers` engines made by start(); results in order."""
    results = [None] * len(items)
    work = queue.Queue()
    for pair in enumerate(items):
        work.put(pair)

    def worker():
        engine = start()
        try:
            while True:
                try:
                    i, item = work.get_nowait()
                except queue.Empty:
                    return
                results[i] = job(engine, item)
        finally:
            engine.close()

    threads = [threading.Thread(target=worker) for _ in range(workers)]
    for t in threads:
        t.start()
    for t in threads:
        t.join()
    return results
