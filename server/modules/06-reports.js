'use strict';
// Player reports: kept in the store, so a restart loses none, and answered to the reporter.
// What one player can make the store keep is bounded: a few reports a day, and all reports
// together in count and in bytes, the oldest going first.

const shared = require('../state');
const store = require('../store');

// The oldest go beyond this many, or beyond this many bytes of payload, so a flood of reports
// cannot fill the disk.
const REPORT_LIMIT = 100000;
const REPORT_BYTES = 32 * 1024 * 1024;
// A player reports now and then; more than this in a day is refused, not kept.
const REPORTS_PER_DAY = 20;
const DAY_MS = 24 * 60 * 60 * 1000;

store.schema('06-reports', [
  `CREATE TABLE reports (
     id INTEGER PRIMARY KEY,
     kind TEXT NOT NULL,
     reporter TEXT NOT NULL,
     payload TEXT NOT NULL,
     created INTEGER NOT NULL
   )`,
  'ALTER TABLE reports ADD COLUMN bytes INTEGER NOT NULL DEFAULT 0',
  (db) => {
    db.exec('UPDATE reports SET bytes = length(CAST(payload AS BLOB))');
    db.exec('CREATE INDEX reports_reporter ON reports (reporter, created)');
  },
]);

// The payload bytes the store keeps, read once and then followed (null: read it again).
let bytesKept = null;
let bytesOf = null;

function storedBytes() {
  if (bytesKept === null || bytesOf !== store.db()) {
    bytesKept = store.prepare('SELECT COALESCE(SUM(bytes), 0) AS b FROM reports').get().b;
    bytesOf = store.db();
  }
  return bytesKept;
}

// An administrator is not reported: the moderators are the administrators.
function namesAdministrator(p) {
  const id = p && typeof p === 'object' && typeof p.reportedPlayerId === 'string' ? p.reportedPlayerId : '';
  if (!id) return false;
  return require('./13-admin').isAdmin(id);
}

function report(kind) {
  return (ctx, p) => {
    const now = shared.now();
    if (namesAdministrator(p)) {
      shared.record({ name: 'report refused', transport: 'socket', socket: ctx.socket.id, player: ctx.entry.player, payload: JSON.stringify({ kind, reason: 'an administrator' }), ack: null });
      ctx.later(() => ctx.socket.emit(`${kind}Response`, { success: 'ko' }));
      return;
    }
    const today = store.prepare('SELECT COUNT(*) AS n FROM reports WHERE reporter = ? AND created > ?').get(ctx.entry.player, now - DAY_MS).n;
    if (today >= REPORTS_PER_DAY) {
      shared.record({ name: 'report refused', transport: 'socket', socket: ctx.socket.id, player: ctx.entry.player, payload: JSON.stringify({ kind, reason: 'reports per day' }), ack: null });
      ctx.later(() => ctx.socket.emit(`${kind}Response`, { success: 'ko' }));
      return;
    }
    const payload = JSON.stringify(p === undefined ? null : p);
    const bytes = Buffer.byteLength(payload, 'utf8');
    const { lastInsertRowid } = store.prepare('INSERT INTO reports (kind, reporter, payload, created, bytes) VALUES (?, ?, ?, ?, ?)')
      .run(kind, ctx.entry.player, payload, now, bytes);
    if (store.prepare('DELETE FROM reports WHERE id <= ?').run(Number(lastInsertRowid) - REPORT_LIMIT).changes > 0) bytesKept = null;
    else if (bytesKept !== null) bytesKept += bytes;
    if (storedBytes() > REPORT_BYTES) {
      // The newest rows whose bytes fit stay; everything older goes in one statement.
      const keepFrom = store.prepare(`SELECT id FROM (SELECT id, SUM(bytes) OVER (ORDER BY id DESC) AS upto FROM reports)
        WHERE upto <= ? ORDER BY id LIMIT 1`).get(REPORT_BYTES);
      store.prepare('DELETE FROM reports WHERE id < ?').run(keepFrom ? keepFrom.id : Number(lastInsertRowid) + 1);
      bytesKept = null;
    }
    ctx.later(() => ctx.socket.emit(`${kind}Response`, { success: 'ok', reportSaved: '1' }));
  };
}

module.exports = {
  name: '06-reports',
  events: {
    SaveReportPlayerInClubChat: report('SaveReportPlayerInClubChat'),
    SaveReportPlayerInGameChat: report('SaveReportPlayerInGameChat'),
    SaveReportPlayerInPrivateMessages: report('SaveReportPlayerInPrivateMessages'),
  },
  controls: {
    reports() {
      return store.prepare('SELECT kind, reporter, payload, created FROM reports ORDER BY id').all()
        .map((r) => ({ kind: r.kind, reporter: r.reporter, payload: JSON.parse(r.payload), created: r.created }));
    },
  },
  reset() {
    store.prepare('DELETE FROM reports').run();
    bytesKept = null;
  },
};
