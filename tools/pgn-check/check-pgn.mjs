// Loads every game of each PGN file into chess.js and prints its move count and final position;
// exits with 1 when chess.js refuses a game or finds fewer than the seven tags.
import { readFileSync } from 'node:fs';
import { Chess } from 'chess.js';

const sevenTags = ['Event', 'Site', 'Date', 'Round', 'White', 'Black', 'Result'];
let failed = 0;
let games = 0;

// Games follow one another; each one starts at an [Event tag at the start of a line.
function splitGames(text) {
  return text.replace(/\r\n/g, '\n').split(/\n(?=\[Event )/).map((g) => g.trim()).filter((g) => g.length > 0);
}

for (const file of process.argv.slice(2)) {
  splitGames(readFileSync(file, 'utf8')).forEach((pgn, index) => {
    games++;
    const name = `${file}, game ${index + 1}`;
    const chess = new Chess();
    try {
      chess.loadPgn(pgn, { strict: true });
    } catch (error) {
      failed++;
      console.log(`${name}: refused: ${error.message}`);
      return;
    }
    const headers = chess.getHeaders();
    const missing = sevenTags.filter((tag) => !(tag in headers));
    if (missing.length > 0) {
      failed++;
      console.log(`${name}: missing tags ${missing.join(' ')}`);
      return;
    }
    console.log(`${name}: ${chess.history().length} moves, ${headers.Result}, ${chess.fen()}`);
  });
}

console.log(`${games - failed} read, ${failed} refused`);
process.exit(failed > 0 || games === 0 ? 1 : 0);
