// Prints one JSON object a game of each PGN file: its tags and, for every move, the position before it
// (FEN), the move in coordinates and in SAN, and the move's comment; and the final position.
import { readFileSync } from 'node:fs';
import { Chess } from 'chess.js';

for (const file of process.argv.slice(2)) {
  const games = readFileSync(file, 'utf8').replace(/\r\n/g, '\n').split(/\n(?=\[Event )/).map((g) => g.trim()).filter((g) => g);
  games.forEach((pgn, index) => {
    const chess = new Chess();
    chess.loadPgn(pgn);
    // chess.js keeps a comment with the position after its move.
    const comments = new Map(chess.getComments().map((c) => [c.fen, c.comment]));
    const moves = chess.history({ verbose: true }).map((m) => ({
      before: m.before, uci: m.from + m.to + (m.promotion ?? ''), san: m.san, comment: comments.get(m.after) ?? '',
    }));
    console.log(JSON.stringify({ file, game: index + 1, tags: chess.getHeaders(), moves, final: chess.fen() }));
  });
}
